namespace Korvo.Engine.Scenes;

/// <summary>
/// An object's <see cref="SceneObject.Attachment"/> that wants to hear of changes to the tree around it
/// (the user-interface toolkit re-lays out and re-draws in the new order).
/// </summary>
internal interface IHierarchyObserver
{
    /// <summary>The object was moved under another parent (or made a root).</summary>
    void ParentChanged(SceneObject? oldParent);

    /// <summary>A child was added, removed or moved to another place among the children.</summary>
    void ChildrenChanged();
}
