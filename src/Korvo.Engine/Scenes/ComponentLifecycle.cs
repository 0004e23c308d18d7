/*
 * Takes components from wake to destruction. Adding, switching and destroying run the wake,
 * enable, disable and destroy callbacks inside the call itself, whereas Start waits in a queue for
 * RunPendingStarts, and joining the per-frame lists waits for CommitChanges. Flags on the
 * component (Awoken, EnabledCalled, PendingStart, Started) record how far it has come; activate
 * and deactivate test them, so a repeated request has no further effect. An exception from a
 * lifecycle callback goes to game.ReportException and the loop goes on with the next component.
 */
namespace Korvo.Engine.Scenes;

/// <summary>
/// Keeps every live component and calls its lifecycle steps. Components added or removed while a
/// step runs join or leave the per-frame lists at the next commit, so no list changes under its loop.
/// </summary>
internal sealed class ComponentLifecycle(Game game)
{
    private static readonly Predicate<Component> IsDestroyed = static c => c.Destroyed;

    /// <summary>
    /// Holds a component from Added on, active or not; a destroyed one stays until the next
    /// CommitChanges, so readers must test Destroyed.
    /// </summary>
    private readonly List<Component> _all = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _joining = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _starting = new();
    private bool _anyDestroyed;

    public int Count => _all.Count;

    /// <summary>Joins a component that its object already holds (and that was injected); wakes it if active.</summary>
    public void Added(Component component)
    {
        _all.Add(component);
        _joining.Add(component);
        if (component.SceneObject.ActiveInHierarchy) activate(component);
    }

    public void RefreshEnabled(Component component)
    {
        // Under an inactive object only the flag changes; a later RefreshActivation reads it
        // through activate.
        if (!component.SceneObject.ActiveInHierarchy) return;
        if (component.Enabled) activate(component);
        else deactivate(component);
    }

    public void RefreshActivation(SceneObject obj, bool parentActive)
    {
        // An unchanged result ends the descent: a child that is itself switched off stays inactive
        // when its parent wakes, so nothing below it can change either.
        var now = parentActive && obj.ActiveSelf;
        if (now == obj.ActiveInHierarchy) return;
        // Set before the callbacks, which therefore already see the new state in
        // IsActiveAndEnabled.
        obj.SetActiveInHierarchy(now);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            if (now) activate(c);
            else
            {
                deactivate(c);
                // Routines end when the object goes inactive; RefreshEnabled, for a component
                // merely disabled, does not stop them.
                game.Routines.StopAllOf(c);
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) RefreshActivation(children[i], now);
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.ChildList;
        // Children go first, and backwards, because each one removes itself from this list at the
        // end of its own Destroy.
        for (var i = children.Count - 1; i >= 0; i--) Destroy(children[i]);
        var components = obj.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--) destroyComponent(components[i]);
        obj.MarkDestroyed();
        obj.DetachFromParentForDestroy();
    }

    public void Destroy(Component component)
    {
        destroyComponent(component);
        component.SceneObject.ComponentList.Remove(component);
    }

    /// <summary>Runs the start step of every component that became active since the last call.</summary>
    public void RunPendingStarts()
    {
        // A start may create further components; their starts run in this same pass.
        while (_startQueue.Count > 0)
        {
            // The batch is moved to a second list so that a Start which activates more components
            // can append to the queue while this loop runs.
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _starting.Count; i++)
            {
                var c = _starting[i];
                // Cleared before the checks, so a component skipped for being inactive can be
                // queued again when it is next enabled.
                c.PendingStart = false;
                if (c.Destroyed || c.Started || !c.IsActiveAndEnabled) continue;
                // Set before the call: a Start that throws is reported and not tried again.
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { game.ReportException(e, c); }
            }
            _starting.Clear();
        }
    }

    public void CommitChanges()
    {
        if (_anyDestroyed)
        {
            // Purging comes before joining, so a component added and destroyed between two commits
            // never reaches the update lists.
            _all.RemoveAll(IsDestroyed);
            _updates.RemoveAll(IsDestroyed);
            _lateUpdates.RemoveAll(IsDestroyed);
            _joining.RemoveAll(IsDestroyed);
            _anyDestroyed = false;
        }
        for (var i = 0; i < _joining.Count; i++)
        {
            var c = _joining[i];
            if (c.TypeInfo.HasUpdate) _updates.Add(c);
            if (c.TypeInfo.HasLateUpdate) _lateUpdates.Add(c);
        }
        _joining.Clear();
    }

    public void RunUpdates() => run(_updates, late: false);

    public void RunLateUpdates() => run(_lateUpdates, late: true);

    public void ForEachActive(Action<Component> step)
    {
        // The count is taken up front, so components added by a step are not visited in this pass;
        // the second bound covers a list that shrinks meanwhile.
        var count = _all.Count;
        for (var i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.IsActiveAndEnabled) continue;
            try { step(c); }
            catch (Exception e) { game.ReportException(e, c); }
        }
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var c in _all)
            if (!c.Destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in _all)
            if (!c.Destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) results.Add(t);
    }

    private void run(List<Component> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // A component can be in the list before its Start has run; it is passed over until
            // then. Destroyed ones still listed fail IsActiveAndEnabled.
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { game.ReportException(e, c); }
        }
    }

    private void activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before Awake, so a switch made inside it cannot wake the component twice. If
            // Awake turns Enabled off and on, the nested call already runs OnEnable, and the
            // EnabledCalled test below ends the outer one.
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { game.ReportException(e, c); }
            // Wake may have switched the component or its object off again.
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { game.ReportException(e, c); }
        // PendingStart keeps a component that is switched off and on before the starts run from
        // being queued twice.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _startQueue.Add(c);
        }
    }

    private void deactivate(Component c)
    {
        // Pairs each OnDisable with an earlier OnEnable: a component that was never enabled gets
        // neither.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { game.ReportException(e, c); }
    }

    private void destroyComponent(Component c)
    {
        if (c.Destroyed) return;
        deactivate(c);
        game.Routines.StopAllOf(c);
        // A component that never woke, because its object was never active, gets no OnDestroy.
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { game.ReportException(e, c); }
        }
        // Set after the callbacks, so OnDisable and OnDestroy still see IsAlive as true. The lists
        // are purged later, by CommitChanges.
        c.Destroyed = true;
        _anyDestroyed = true;
    }

    /// <summary>The injection step: calls the component's Construct with services from the engine.</summary>
    public void Inject(Component component)
    {
        var info = component.TypeInfo;
        if (info.Construct is null) return;
        var services = game.Services
            ?? throw new InvalidOperationException($"{component.GetType().Name} needs injection but the engine has no services.");
        var parameters = info.ConstructParameters;
        // Arguments are looked up by parameter type alone, and all of them before the call, so a
        // missing service means Construct does not run at all.
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            args[i] = services.GetService(parameters[i].ParameterType)
                ?? throw new InvalidOperationException(
                    $"{component.GetType().Name}.Construct needs a {parameters[i].ParameterType.Name}, which is not registered.");
        }
        // A failure inside the injection step reaches the caller as itself, not wrapped by reflection.
        info.Construct.Invoke(component, System.Reflection.BindingFlags.DoNotWrapExceptions, null, args, null);
    }
}
