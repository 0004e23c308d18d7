using Korvo.Engine.Hosting;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tweening;

/// <summary>
/// Runs the tweens of one engine, once per frame after the after-animation steps. Get it with
/// <c>game.Tweens()</c>. Tweens made before the tween step of a frame advance in that frame; tweens
/// made during the step (in a callback) start with the next frame. Tween bodies are pooled, so a
/// steady stream of tweens allocates nothing once warm when their values are reached through a
/// <see cref="TweenProperty{TTarget,T}"/> and their callbacks are cached delegates.
/// </summary>
public sealed class TweenEngine : IFrameStep
{
    private readonly Game _game;
    private readonly List<TweenNode?> _active = new(32);
    private readonly List<TweenNode?> _pending = new(16);
    private readonly Dictionary<Type, object> _valuePools = new();
    private readonly Stack<SequenceNode> _sequencePool = new();

    internal TweenEngine(Game game) => _game = game;

    public Game Game => _game;

    /// <summary>Running tweens and sequences, not counting those inside sequences.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var n in _active)
                if (n is { InUse: true }) count++;
            foreach (var n in _pending)
                if (n is { InUse: true }) count++;
            return count;
        }
    }

    /// <summary>Tweens a value from what <paramref name="getter"/> reads when the tween starts to <paramref name="endValue"/>.</summary>
    public Tween To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = rentValue<T>(duration);
        node.SetUp(getter, setter, endValue, duration);
        return register(node);
    }

    /// <summary>Tweens a value from <paramref name="startValue"/> to <paramref name="endValue"/>.</summary>
    public Tween FromTo<T>(Action<T> setter, T startValue, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(setter);
        var node = rentValue<T>(duration);
        node.SetUp(null, setter, endValue, duration);
        node.SetStart(startValue);
        return register(node);
    }

    /// <summary>Tweens a property of <paramref name="target"/> from its value when the tween starts; the target is registered.</summary>
    public Tween To<TTarget, T>(TTarget target, TweenProperty<TTarget, T> property, T endValue, float duration)
        where TTarget : class
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        var node = rentValue<T>(duration);
        node.SetUp(target, property, endValue, duration);
        return register(node);
    }

    /// <summary>Tweens a property of <paramref name="target"/> between two given values; the target is registered.</summary>
    public Tween FromTo<TTarget, T>(TTarget target, TweenProperty<TTarget, T> property, T startValue, T endValue, float duration)
        where TTarget : class
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        var node = rentValue<T>(duration);
        node.SetUp(target, property, endValue, duration);
        node.SetStart(startValue);
        return register(node);
    }

    /// <summary>An empty sequence; fill it in the same frame, before it starts.</summary>
    public Sequence Sequence()
    {
        var node = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceNode(this, _sequencePool);
        node.InUse = true;
        _pending.Add(node);
        return new Sequence(node, node.Generation);
    }

    /// <summary>Calls <paramref name="callback"/> after the given seconds (scaled unless <paramref name="useRealTime"/>).</summary>
    public Tween DelayedCall(float seconds, Action callback, bool useRealTime = false) =>
        Sequence().AppendInterval(seconds).AppendCallback(callback).SetUpdate(useRealTime);

    /// <summary>Kills every running tween or sequence registered with <paramref name="target"/>. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return killWhere(_active, Match.Target, target, null, complete) + killWhere(_pending, Match.Target, target, null, complete);
    }

    /// <summary>Kills every tween or sequence whose target is <paramref name="root"/>, or a component or part of it or of an object below it.</summary>
    public int KillUnder(SceneObject root, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        return killWhere(_active, Match.Under, null, root, complete) + killWhere(_pending, Match.Under, null, root, complete);
    }

    public int KillAll(bool complete = false) =>
        killWhere(_active, Match.All, null, null, complete) + killWhere(_pending, Match.All, null, null, complete);

    /// <summary>True while a tween or sequence registered with <paramref name="target"/> runs.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var n in _active)
            if (n is { InUse: true } && ReferenceEquals(n.Target, target)) return true;
        foreach (var n in _pending)
            if (n is { InUse: true } && ReferenceEquals(n.Target, target)) return true;
        return false;
    }

    public void RunStep(Game game)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var n = _pending[i];
            if (n is not null) _active.Add(n);
        }
        _pending.Clear();

        var scaled = _game.Time.DeltaTime;
        var real = _game.Time.UnscaledDeltaTime;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var n = _active[i];
            if (n is null || !n.InUse || n.Paused) continue;
            advance(n, n.RealTime ? real : scaled);
        }
        compact();
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Report("A tween callback failed.", e); }
    }

    internal void Report(string message, Exception e) => _game.ErrorSink(message, e);

    /// <summary>Takes a node that joins a sequence out of the engine's lists (its sequence runs it now).</summary>
    internal void Detach(TweenNode node)
    {
        var at = _pending.LastIndexOf(node);
        if (at >= 0)
        {
            _pending[at] = null;
            return;
        }
        at = _active.LastIndexOf(node);
        if (at >= 0) _active[at] = null;
    }

    private void advance(TweenNode n, float delta)
    {
        if (!TweenTargets.IsAlive(n.Target))
        {
            n.Retire(false);
            return;
        }
        n.Elapsed += delta;
        try
        {
            if (n.GoTo(n.Elapsed) && n.InUse)
            {
                n.FireComplete();
                n.Retire(true);
            }
        }
        catch (Exception e)
        {
            Report("A tween failed and was stopped.", e);
            n.Retire(false);
        }
    }

    private void compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var n = _active[read];
            if (n is null) continue;
            if (!n.InUse)
            {
                n.Recycle();
                continue;
            }
            _active[write++] = n;
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private int killWhere(List<TweenNode?> list, Match match, object? target, SceneObject? root, bool complete)
    {
        var killed = 0;
        // Tweens made by the callbacks of the killed ones are left alone.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var n = list[i];
            if (n is not { InUse: true }) continue;
            var hit = match switch
            {
                Match.Target => ReferenceEquals(n.Target, target),
                Match.Under => n.Target is not null && TweenTargets.IsUnder(TweenTargets.OwnerOf(n.Target), root!),
                _ => true,
            };
            if (!hit) continue;
            n.Kill(complete);
            killed++;
        }
        return killed;
    }

    private ValueTweenNode<T> rentValue<T>(float duration) where T : struct
    {
        if (!TweenValues.IsSupported<T>()) throw new NotSupportedException($"Tweens cannot interpolate {typeof(T).Name}.");
        if (float.IsNaN(duration) || duration < 0f || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        if (!_valuePools.TryGetValue(typeof(T), out var boxed))
        {
            boxed = new Stack<ValueTweenNode<T>>();
            _valuePools.Add(typeof(T), boxed);
        }
        var pool = (Stack<ValueTweenNode<T>>)boxed;
        var node = pool.Count > 0 ? pool.Pop() : new ValueTweenNode<T>(this, pool);
        node.InUse = true;
        return node;
    }

    private Tween register(TweenNode node)
    {
        _pending.Add(node);
        return new Tween(node, node.Generation);
    }

    private enum Match
    {
        All,
        Target,
        Under,
    }
}
