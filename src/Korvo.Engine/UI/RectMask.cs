namespace Korvo.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle, for drawing and for the pointer alike: a scroll view's viewport
/// carries one, so rows scrolled out of it are neither seen nor touched. Masks nest by intersecting.
/// </summary>
public sealed class RectMask : Scenes.Component
{
    protected internal override void Awake() => _ = SceneObject.GetOrAddRectTransform();
}
