/*
 * Runs tweens and callbacks placed on a shared timeline as if they were a single tween. While the
 * sequence has not run, the adding methods check the request, take over the tween and insert an
 * item by start time, growing the length of the pass. Apply then walks the items up to the current
 * time, hands each tween its local time and marks finished ones so they are skipped until
 * StartPass clears the marks. Ending and recycling pass down to the nested nodes, which belong to
 * the sequence once adopted.
 */
namespace Korvo.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Items are kept in order of their start time, so when one frame
/// crosses several of them they play in timeline order: a tween that ends writes its end value before
/// a later tween on the same value reads its start.
/// </summary>
internal sealed class SequenceNode(TweenEngine engine, Stack<SequenceNode> pool) : TweenNode(engine)
{
    private readonly List<Item> _items = new();
    private double _duration;
    /// <summary>
    /// Start of the tween added last, not of the latest on the timeline: after a tween at 2, an
    /// insert at 0.5 makes the next Join start at 0.5. Callbacks leave it alone.
    /// </summary>
    private double _lastTweenStart;
    private bool _hasTween;

    internal override double PassDuration => _duration;

    internal void Append(TweenNode node)
    {
        adopt(node);
        var start = _duration;
        place(start, node, null);
    }

    internal void Join(TweenNode node)
    {
        adopt(node);
        place(_hasTween ? _lastTweenStart : _duration, node, null);
    }

    internal void Insert(double at, TweenNode node)
    {
        // The time is checked before adopting, so a bad value cannot leave the tween detached from
        // the engine but missing from the timeline.
        checkTime(at);
        adopt(node);
        place(at, node, null);
    }

    internal void AppendInterval(float seconds)
    {
        ThrowIfClosed();
        checkTime(seconds);
        // A hold is only added length with no item, so one at the end still lengthens the pass.
        _duration += seconds;
    }

    internal void AppendCallback(Action callback) => InsertCallback(_duration, callback);

    internal void InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfClosed();
        checkTime(at);
        place(at, null, callback);
    }

    internal void ThrowIfClosed()
    {
        if (!InUse) throw new InvalidOperationException("The sequence has ended.");
        // The parent used this sequence's span when placing it, so growing it later would leave
        // the parent's length out of date.
        if (Parent is not null) throw new InvalidOperationException("A sequence inside another sequence cannot take more items.");
        if (HasRun) throw new InvalidOperationException("A sequence that has started cannot take more items.");
    }

    protected override void Begin() { }

    protected override void Apply(int pass, double within, bool atPassEnd)
    {
        // The last step uses the exact length, so rounding cannot leave items at the very end
        // unreached.
        var now = atPassEnd ? _duration : within;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Done) continue;
            // Items are sorted by start, so none after this one is due either.
            if (now < item.Start - TIME_EPSILON) break;
            if (item.Node is null)
            {
                markDone(i);
                Engine.Invoke(item.Callback);
            }
            else if (!TweenTargets.IsAlive(item.Node.Target))
            {
                // Its target is gone: it is skipped quietly, the rest plays on.
                markDone(i);
            }
            else if (item.Node.GoTo(now - item.Start))
            {
                markDone(i);
                item.Node.FireComplete();
            }
            // A callback may have ended this sequence, so the remaining items must not be touched.
            if (!InUse) return;
        }
    }

    protected override void StartPass()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Done = false;
            _items[i] = item;
            item.Node?.Rewind();
        }
    }

    protected override void OnRetire()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Node?.Retire(false);
    }

    internal override void Recycle()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Node?.Recycle();
        _items.Clear();
        _duration = 0;
        _lastTweenStart = 0;
        _hasTween = false;
        ResetCommon();
        pool.Push(this);
    }

    /// <summary>
    /// Every check comes before the first change, so a refused tween stays as it was. Nested
    /// sequences are closed, which also rules out longer cycles.
    /// </summary>
    private void adopt(TweenNode node)
    {
        ThrowIfClosed();
        if (node == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (node.Engine != Engine) throw new InvalidOperationException("The tween belongs to another engine.");
        if (!node.InUse) throw new InvalidOperationException("The tween has ended.");
        if (node.Parent is not null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (node.HasRun) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        if (node.Loops < 0) throw new InvalidOperationException("An endlessly looping tween cannot be part of a sequence.");
        Engine.Detach(node);
        node.Parent = this;
        // Killing by target reaches a sequence through the target of its first tween, unless it has its own.
        Target ??= node.Target;
    }

    private void place(double start, TweenNode? node, Action? callback)
    {
        // After every item that starts no later, so items of equal start keep the order they were added in.
        var at = _items.Count;
        while (at > 0 && _items[at - 1].Start > start) at--;
        _items.Insert(at, new Item { Node = node, Callback = callback, Start = start });
        if (node is not null)
        {
            _lastTweenStart = start;
            _hasTween = true;
            // The length only grows: with a length of 3, a span of 1 placed at 1 keeps 3, while a
            // span of 4 makes it 5.
            _duration = Math.Max(_duration, start + node.Span);
        }
        else
        {
            _duration = Math.Max(_duration, start);
        }
    }

    private void markDone(int index)
    {
        // Item is a struct, so the changed copy has to be written back to the list.
        var item = _items[index];
        item.Done = true;
        _items[index] = item;
    }

    private static void checkTime(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0 || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence must be 0 or more.");
    }

    /// <summary>
    /// Holds either a node or a callback; a null Node marks a callback.
    /// </summary>
    private struct Item
    {
        public TweenNode? Node;
        public Action? Callback;
        public double Start;
        public bool Done;
    }
}
