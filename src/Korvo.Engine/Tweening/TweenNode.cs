namespace Korvo.Engine.Tweening;

/// <summary>
/// The pooled body behind a <see cref="Tween"/> handle: timing (delay, passes), target, callbacks and
/// the bookkeeping of its uses. A node is reused after it retires; its generation tells its uses apart.
/// </summary>
internal abstract class TweenNode(TweenEngine engine)
{
    /// <summary>Frame times are floats summed as doubles; ends this close count as reached.</summary>
    internal const double TIME_EPSILON = 1e-5;

    internal readonly TweenEngine Engine = engine;

    internal int Generation;
    internal int RetiredGeneration = -1;
    internal bool RetiredCompleted;
    internal bool InUse;

    internal SequenceNode? Parent;
    internal bool HasRun;
    internal bool Paused;
    internal bool RealTime;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal object? Target;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Seconds since a root node first ran, its delay included. Nested nodes are placed by their sequence.</summary>
    internal double Elapsed;

    /// <summary>Reached its end in the current run (its sequence's current pass, for a nested node).</summary>
    internal bool Finished;

    private bool _completeFired;
    private bool _begun;
    private int _pass;

    /// <summary>Seconds of one pass, delay excluded.</summary>
    internal abstract double PassDuration { get; }

    /// <summary>Seconds from the start to the end of the last pass; infinite for endless loops.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + PassDuration * Loops;

    /// <summary>Runs once, when time first passes the delay (a tween reads its start value here).</summary>
    protected abstract void Begin();

    /// <summary>Shows the state <paramref name="within"/> seconds into the given pass.</summary>
    protected abstract void Apply(int pass, double within, bool atPassEnd);

    /// <summary>A new pass starts (of this node, or of the sequence holding it).</summary>
    protected virtual void StartPass() { }

    protected virtual void OnRetire() { }

    /// <summary>Hands the node back to its pool; called once it is in no list any more.</summary>
    internal abstract void Recycle();

    /// <summary>Moves forward to a time counted from the node's start (delay included). True once at its end.</summary>
    internal bool GoTo(double time)
    {
        if (Finished) return true;
        HasRun = true;
        var t = time - Delay;
        if (t < 0)
        {
            if (t < -TIME_EPSILON) return false;
            t = 0;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!InUse) return false;
        }

        var d = PassDuration;
        var zeroLength = d <= TIME_EPSILON;
        // An endless loop of nothing would never end a frame: it plays one pass.
        var passes = Loops < 0 && zeroLength ? 1 : Loops;
        while (true)
        {
            var passStart = _pass * d;
            if (!zeroLength && t < passStart + d - TIME_EPSILON)
            {
                Apply(_pass, Math.Max(0, t - passStart), false);
                return false;
            }
            Apply(_pass, d, true);
            if (!InUse) return false;
            if (passes >= 0 && _pass >= passes - 1)
            {
                Finished = true;
                return true;
            }
            // A frame that lands on the end of a pass shows that end; the next pass starts with the next frame.
            var landedOnEnd = !zeroLength && t < passStart + d + TIME_EPSILON;
            _pass++;
            StartPass();
            if (!InUse || landedOnEnd) return false;
        }
    }

    /// <summary>Jumps to the end: of the last pass, or of the current one when it loops endlessly.</summary>
    internal void Finish()
    {
        if (Finished) return;
        if (Loops >= 0)
        {
            GoTo(Span);
            return;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!InUse) return;
        }
        Apply(_pass, PassDuration, true);
        if (InUse) Finished = true;
    }

    /// <summary>The sequence holding this node starts its next pass: play again from the top.</summary>
    internal void Rewind()
    {
        _pass = 0;
        Finished = false;
        _completeFired = false;
        StartPass();
    }

    internal void FireComplete()
    {
        if (_completeFired) return;
        _completeFired = true;
        Engine.Invoke(CompleteCallback);
    }

    /// <summary>Kills a root node through its handle; with <paramref name="complete"/> it first jumps to its end.</summary>
    internal void Kill(bool complete)
    {
        if (!InUse) return;
        ThrowIfNested("killed");
        var alive = TweenTargets.IsAlive(Target);
        if (complete && alive)
        {
            try { Finish(); }
            catch (Exception e) { Engine.Report("A tween failed while being completed.", e); }
            if (!InUse) return;
            FireComplete();
        }
        Retire(complete && alive);
    }

    /// <summary>Ends this use: handles go stale, the kill callback runs. The node is recycled later.</summary>
    internal void Retire(bool completed)
    {
        if (!InUse) return;
        InUse = false;
        RetiredGeneration = Generation;
        RetiredCompleted = completed || Finished;
        Generation++;
        OnRetire();
        Engine.Invoke(KillCallback);
    }

    internal void ThrowIfNested(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"A tween inside a sequence cannot be {what} on its own; use the sequence.");
    }

    protected void ResetCommon()
    {
        Parent = null;
        HasRun = false;
        Paused = false;
        RealTime = false;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Target = null;
        CompleteCallback = null;
        KillCallback = null;
        Elapsed = 0;
        Finished = false;
        _completeFired = false;
        _begun = false;
        _pass = 0;
    }
}
