/*
 * Holds the tree structure and the two activity states: ActiveSelf is the object's own switch,
 * ActiveInHierarchy the result of that switch and those of its ancestors. Methods that change the
 * tree or the switch update the fields and lists first and then call Game.Lifecycle, which works
 * out the new activity and runs component callbacks. Destruction runs the other way: the lifecycle
 * walks the subtree and calls back into MarkDestroyed and DetachFromParentForDestroy. A root is
 * listed in its Scene, any other object in its parent's child list.
 */
namespace Korvo.Engine.Scenes;

/// <summary>
/// A node of the scene tree. It holds components and children; deactivating it deactivates its
/// whole subtree (and stops the routines of the components in it).
/// </summary>
public sealed class SceneObject : INamedObject
{
    private readonly List<Component> _components = new(2);
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;

    /// <summary>
    /// Only records the scene; it does not enter the object in the scene's root list.
    /// </summary>
    internal SceneObject(Game game, string name, Scene scene)
    {
        Game = game;
        Name = name;
        Scene = scene;
    }

    public Game Game { get; }

    public string Name { get; set; }

    /// <summary>The scene the object belongs to; kept objects belong to the persistent scene.</summary>
    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// A stored result, not computed on reading; RefreshActivation keeps it up to date. It starts
    /// true, which fits a new object that has no parent and is switched on.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Free slot for the layer above (the user-interface toolkit keeps its rectangle here).</summary>
    public object? Attachment { get; set; }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Attaches a component built by the caller; its injection step and wake run now.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        // Owner and type info must be set before injection: Inject reads TypeInfo, and Construct
        // may already use SceneObject.
        component.Attach(this);
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        // Injection fails on a missing service; the object must not keep a component that never joined.
        Game.Lifecycle.Inject(component);
        _components.Add(component);
        component.OnAttached();
        // On an active object Awake, and OnEnable if the component is enabled, run inside this
        // call; Start follows at the next RunPendingStarts.
        Game.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components are skipped because a destroyed object keeps its list. T may be an
        // interface; the earliest added match wins.
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the search can stop here.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores activity.
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first descendant of that name (depth first), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            // A child's subtree is searched before its next sibling: with children A (holding an
            // X) and X, the X inside A is found first. Case matters.
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    public void SetParent(SceneObject? parent)
    {
        ThrowIfDestroyed();
        if (parent == Parent) return;
        // Walks up from the new parent; meeting this object would mean a cycle, on which the
        // recursive walks would never end.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (parent is not null && parent.Game != Game)
            throw new InvalidOperationException("Scene objects of two engines cannot be joined.");

        var oldParent = Parent;
        if (oldParent is null) Scene.RemoveRoot(this);
        else oldParent._children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            // The whole subtree takes the parent's scene, so an object put under a kept parent is
            // kept as well. One that becomes a root stays in the scene it had.
            moveToScene(parent.Scene);
        }
        (Attachment as IHierarchyObserver)?.ParentChanged(oldParent);
        (oldParent?.Attachment as IHierarchyObserver)?.ChildrenChanged();
        (parent?.Attachment as IHierarchyObserver)?.ChildrenChanged();
        // Comes last, so callbacks see the finished tree. A root counts as having an active
        // parent; an active object moved under an inactive one is disabled here.
        Game.Lifecycle.RefreshActivation(this, parent?.ActiveInHierarchy ?? true);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene.RootIndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null) { Scene.MoveRoot(this, index); return; }
        // Removed first, so the index counts places without this object: in A, B, C, moving A to 1
        // gives B, A, C. Too large an index means last place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        (Parent!.Attachment as IHierarchyObserver)?.ChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        // Must be written before the refresh, which reads it. Under an inactive parent the refresh
        // finds no change, and the switch takes effect once the parent is active.
        _activeSelf = active;
        Game.Lifecycle.RefreshActivation(this, Parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>
    /// Sets the flag only; RefreshActivation, its caller, runs the callbacks that go with it.
    /// </summary>
    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Last step of destruction, after the children are gone. It shortens the parent's child list,
    /// which is why the destroying loop runs backwards.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        var oldParent = Parent;
        if (oldParent is null) Scene.RemoveRoot(this);
        else oldParent._children.Remove(this);
        Parent = null;
        (oldParent?.Attachment as IHierarchyObserver)?.ChildrenChanged();
    }

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    private void moveToScene(Scene scene)
    {
        Scene = scene;
        // No root list needs changing here, since children are not listed in one.
        foreach (var child in _children) child.moveToScene(scene);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The scene object '{Name}' has been destroyed.");
    }

    public override string ToString() => Name;
}
