namespace Korvo.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, holds and callbacks on one timeline, run as one tween. Fill it
/// right after creating it (it takes no items once it has started). Tweens given to it must not have
/// started yet; from then on the sequence drives them on its own clock (its <see cref="SetUpdate"/>),
/// whatever clock they were given. Without a target of its own, a sequence takes the target of the
/// first tween given to it that has one, so killing by that target reaches the whole chain. Converts to <see cref="Tween"/> to be nested,
/// stored or killed like any tween.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceNode? _node;
    private readonly int _generation;

    internal Sequence(SequenceNode node, int generation)
    {
        _node = node;
        _generation = generation;
    }

    public bool IsActive => AsTween.IsActive;

    public bool IsPlaying => AsTween.IsPlaying;

    public bool IsComplete => AsTween.IsComplete;

    /// <summary>Seconds of one pass.</summary>
    public float Duration => AsTween.Duration;

    public Tween AsTween => _node is null ? default : new Tween(_node, _generation);

    private SequenceNode open
    {
        get
        {
            if (_node is null || _node.Generation != _generation || !_node.InUse)
                throw new InvalidOperationException("The sequence has ended.");
            return _node;
        }
    }

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        open.Append(nodeOf(tween));
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween added last, so the two run together.</summary>
    public Sequence Join(Tween tween)
    {
        open.Join(nodeOf(tween));
        return this;
    }

    /// <summary>Adds the tween at the given seconds from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        open.Insert(atSeconds, nodeOf(tween));
        return this;
    }

    /// <summary>Holds: the next appended item starts that many seconds later.</summary>
    public Sequence AppendInterval(float seconds)
    {
        open.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        open.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        open.InsertCallback(atSeconds, callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the sequence <paramref name="loops"/> times (−1: endlessly); each pass restarts it.</summary>
    public Sequence SetLoops(int loops)
    {
        AsTween.SetLoops(loops);
        return this;
    }

    public Sequence SetUpdate(bool useRealTime)
    {
        AsTween.SetUpdate(useRealTime);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        AsTween.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        AsTween.OnKill(callback);
        return this;
    }

    public void Pause() => AsTween.Pause();

    public void Play() => AsTween.Play();

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    public bool Equals(Sequence other) => _node == other._node && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_node, _generation);

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);

    private static TweenNode nodeOf(Tween tween)
    {
        var n = tween.Node;
        if (n is null || n.Generation != tween.Generation || !n.InUse)
            throw new InvalidOperationException("The tween has ended and cannot join a sequence.");
        return n;
    }
}
