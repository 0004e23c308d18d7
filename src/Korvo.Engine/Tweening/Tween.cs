namespace Korvo.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Tween bodies are reused once they end, so the handle
/// carries the generation of its use: a handle to an ended tween does nothing, and it can never reach
/// the tween that reused the body. The default handle refers to nothing.
///
/// Timing (delay, loops, real time) is set right after creation; a tween inside a sequence is driven
/// by its sequence and is paused, played or killed only through it.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenNode? Node;
    internal readonly int Generation;

    internal Tween(TweenNode node, int generation)
    {
        Node = node;
        Generation = generation;
    }

    /// <summary>The tween has neither completed nor been killed.</summary>
    public bool IsActive => live is not null;

    /// <summary>Active and not paused (its delay counts as playing).</summary>
    public bool IsPlaying => live is { Paused: false };

    /// <summary>
    /// The tween reached its end (by itself or by a completing kill). Known until its body has been
    /// reused and has ended once more; rely on <see cref="IsActive"/> or the callbacks for long-lived checks.
    /// </summary>
    public bool IsComplete => Node is not null && (Node.Generation == Generation
        ? Node.InUse && Node.Finished
        : Node.RetiredGeneration == Generation && Node.RetiredCompleted);

    /// <summary>Part of a sequence.</summary>
    public bool IsNested => live?.Parent is not null;

    /// <summary>The target registered with the tween, or null.</summary>
    public object? Target => live?.Target;

    /// <summary>Seconds of one pass, without delay.</summary>
    public float Duration => (float)(live?.PassDuration ?? 0);

    private TweenNode? live => Node is { InUse: true } n && n.Generation == Generation ? n : null;

    /// <summary>The curve of the progress; linear unless set. Sequences take none (ease their tweens).</summary>
    public Tween SetEase(Ease ease)
    {
        switch (live)
        {
            case null: break;
            case SequenceNode: throw new InvalidOperationException("A sequence has no ease; ease its tweens.");
            case var n: n.Ease = ease; break;
        }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (live is not { } n) return this;
        n.ThrowIfNested("given a delay");
        if (float.IsNaN(seconds) || seconds < 0f || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        n.Delay = seconds;
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all (−1: endlessly; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (live is not { } n) return this;
        n.ThrowIfNested("given loops");
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are −1 (endless) or a count.");
        if (type == LoopType.Yoyo && n is SequenceNode)
            throw new NotSupportedException("Sequences loop by restarting only.");
        n.Loops = loops == 0 ? 1 : loops;
        n.LoopType = type;
        return this;
    }

    /// <summary>Runs on real time (unaffected by the time scale) or on scaled time (the default).</summary>
    public Tween SetUpdate(bool useRealTime)
    {
        if (live is not { } n) return this;
        n.ThrowIfNested("given its own clock");
        n.RealTime = useRealTime;
        return this;
    }

    /// <summary>Registers a target: killing by it reaches the tween, and the tween ends quietly once it is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (live is { } n) n.Target = target;
        return this;
    }

    /// <summary>Called once, when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (live is { } n) n.CompleteCallback = callback;
        return this;
    }

    /// <summary>Called once when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public Tween OnKill(Action? callback)
    {
        if (live is { } n) n.KillCallback = callback;
        return this;
    }

    public void Pause()
    {
        if (live is not { } n) return;
        n.ThrowIfNested("paused");
        n.Paused = true;
    }

    public void Play()
    {
        if (live is not { } n) return;
        n.ThrowIfNested("played");
        n.Paused = false;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false) => live?.Kill(complete);

    public bool Equals(Tween other) => Node == other.Node && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Node, Generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
