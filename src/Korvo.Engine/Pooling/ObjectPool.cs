using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Pooling;

/// <summary>
/// Hands out copies of templates, by template or by registered name, and takes them back for reuse.
/// Idle copies are kept inactive under the pool's holder object. The holder belongs to the scene that
/// was active when the pool was made (a scene change destroys it with its idle copies, and the pool
/// starts a new holder in the next scene when used again), unless the pool keeps it across scenes.
/// Taking and returning a copy that exists already allocates nothing.
/// </summary>
public sealed class ObjectPool
{
    private static readonly Predicate<PoolRecord> IsGone = static r => r.Object.IsDestroyed;

    private readonly Game _game;
    private readonly string _holderName;
    private readonly bool _keepAcrossScenes;
    private readonly Dictionary<string, PoolTemplate> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<PoolTemplate, List<PoolRecord>> _idle = new();
    private readonly Dictionary<SceneObject, PoolRecord> _records = new();
    private SceneObject? _holder;

    public ObjectPool(Game game, bool keepAcrossScenes = false, string holderName = "ObjectPool")
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentException.ThrowIfNullOrEmpty(holderName);
        _game = game;
        _keepAcrossScenes = keepAcrossScenes;
        _holderName = holderName;
        ensureHolder();
    }

    public Game Game => _game;

    /// <summary>The inactive object that holds the idle copies.</summary>
    public SceneObject Holder => ensureHolder();

    public PoolTemplate Register(string name, Func<Game, SceneObject> build)
    {
        var template = new PoolTemplate(name, build);
        Register(template);
        return template;
    }

    /// <summary>Makes the template reachable by its name. Registering it again is harmless; another template of the same name is refused.</summary>
    public void Register(PoolTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_byName.TryGetValue(template.Name, out var known))
        {
            if (known == template) return;
            throw new InvalidOperationException($"The object pool already has a template named '{template.Name}'.");
        }
        _byName.Add(template.Name, template);
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public PoolTemplate GetTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var template)) return template;
        var known = _byName.Count == 0 ? "none" : "'" + string.Join("', '", _byName.Keys) + "'";
        throw new KeyNotFoundException($"The object pool has no template named '{name}' (registered: {known}).");
    }

    /// <summary>Hands out a copy of the named template, active, as the last child of <paramref name="parent"/>.</summary>
    public PooledObject Take(string name, SceneObject? parent = null) => Take(GetTemplate(name), parent);

    /// <summary>
    /// Hands out a copy of the template: an idle one if there is one, else a newly built one. It is made
    /// the last child of <paramref name="parent"/> (a root of the pool's scene without one), then
    /// activated, then its <see cref="IPoolable"/> components are told.
    /// </summary>
    public PooledObject Take(PoolTemplate template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new ArgumentException($"The parent '{parent.Name}' has been destroyed.", nameof(parent));
            if (parent.Game != _game) throw new ArgumentException("The parent belongs to another engine.", nameof(parent));
        }
        var record = popIdle(template) ?? build(template);
        record.Idle = false;
        var obj = record.Object;
        obj.SetParent(parent);
        obj.SetActive(true);
        notify(record, taken: true);
        return new PooledObject(this, record, record.Generation);
    }

    /// <summary>
    /// Takes the object back: its <see cref="IPoolable"/> components are told, its tweens are killed,
    /// it is deactivated and kept under the holder. Returning it again, or returning a destroyed object,
    /// does nothing and gives false. An object this pool did not hand out is refused.
    /// </summary>
    public bool Return(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_records.TryGetValue(obj, out var record))
        {
            if (obj.IsDestroyed) return false;
            throw new ArgumentException($"'{obj.Name}' was not handed out by this object pool.", nameof(obj));
        }
        return giveBack(record);
    }

    /// <summary>Gives back the object of a handle; a stale handle does nothing and gives false.</summary>
    public bool Return(PooledObject handle)
    {
        if (handle.Pool is null) return false;
        if (handle.Pool != this) throw new ArgumentException("The handle belongs to another object pool.", nameof(handle));
        if (!handle.IsValid) return false;
        return giveBack(handle.Record!);
    }

    /// <summary>Builds idle copies until the template has at least <paramref name="count"/> of them.</summary>
    public void Prewarm(string name, int count) => Prewarm(GetTemplate(name), count);

    public void Prewarm(PoolTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var idle = idleOf(template);
        idle.RemoveAll(IsGone);
        var holder = ensureHolder();
        while (idle.Count < count)
        {
            var record = build(template);
            record.Object.SetActive(false);
            record.Object.SetParent(holder);
            record.Idle = true;
            idle.Add(record);
        }
    }

    /// <summary>Idle copies of the named template that are ready to be handed out.</summary>
    public int IdleCount(string name) => IdleCount(GetTemplate(name));

    public int IdleCount(PoolTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_idle.TryGetValue(template, out var idle)) return 0;
        var count = 0;
        foreach (var r in idle)
            if (!r.Object.IsDestroyed) count++;
        return count;
    }

    /// <summary>True while the object was handed out by this pool and not given back.</summary>
    public bool IsOut(SceneObject obj) => _records.TryGetValue(obj, out var r) && !r.Idle && !obj.IsDestroyed;

    private bool giveBack(PoolRecord record)
    {
        var obj = record.Object;
        if (record.Idle) return false;
        if (obj.IsDestroyed)
        {
            _records.Remove(obj);
            return false;
        }
        // Marked first, so that a return from inside a callback is the no-op of a second return.
        record.Idle = true;
        record.Generation++;
        notify(record, taken: false);
        if (obj.IsDestroyed)
        {
            _records.Remove(obj);
            return true;
        }
        // A fade still running on the object would go on writing into its next use.
        _game.TweensIfCreated()?.KillUnder(obj);
        obj.SetActive(false);
        obj.SetParent(ensureHolder());
        idleOf(record.Template).Add(record);
        return true;
    }

    private PoolRecord? popIdle(PoolTemplate template)
    {
        if (!_idle.TryGetValue(template, out var idle)) return null;
        while (idle.Count > 0)
        {
            var record = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (!record.Object.IsDestroyed) return record;
            _records.Remove(record.Object);
        }
        return null;
    }

    private PoolRecord build(PoolTemplate template)
    {
        forgetDestroyed();
        var obj = template.Build(_game)
            ?? throw new InvalidOperationException($"The template '{template.Name}' built no object.");
        if (obj.Game != _game) throw new InvalidOperationException($"The template '{template.Name}' built an object of another engine.");
        if (obj.IsDestroyed) throw new InvalidOperationException($"The template '{template.Name}' built an object that is already destroyed.");
        if (_records.ContainsKey(obj))
            throw new InvalidOperationException($"The template '{template.Name}' returned an object the pool already holds; it must build a new one each time.");
        var record = new PoolRecord(obj, template);
        _records.Add(obj, record);
        return record;
    }

    // Copies destroyed by a scene change or by their users leave their records behind; new copies are
    // rare, so this is where the records are cleared.
    private void forgetDestroyed()
    {
        foreach (var obj in _records.Keys)
            if (obj.IsDestroyed) _records.Remove(obj);
    }

    private void notify(PoolRecord record, bool taken)
    {
        var list = record.Poolables;
        list.Clear();
        record.Object.GetComponentsInChildren(list, includeInactive: true);
        for (var i = 0; i < list.Count; i++)
        {
            // Stop if a callback gave the object back (or took it again) meanwhile.
            if (record.Idle == taken) return;
            try
            {
                if (taken) list[i].OnTakenFromPool();
                else list[i].OnReturnedToPool();
            }
            catch (Exception e)
            {
                _game.ErrorSink($"'{record.Object.Name}' failed while {(taken ? "being taken from" : "going back to")} the object pool.", e);
            }
        }
    }

    private List<PoolRecord> idleOf(PoolTemplate template)
    {
        if (!_idle.TryGetValue(template, out var idle))
        {
            idle = new List<PoolRecord>();
            _idle.Add(template, idle);
        }
        return idle;
    }

    private SceneObject ensureHolder()
    {
        if (_holder is { IsDestroyed: false }) return _holder;
        _holder = _game.CreateObject(_holderName);
        _holder.SetActive(false);
        if (_keepAcrossScenes) _game.KeepAcrossScenes(_holder);
        return _holder;
    }
}
