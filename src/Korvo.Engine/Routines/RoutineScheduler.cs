using System.Collections;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Routines;

/// <summary>
/// Resumes routines once per frame (after the per-frame steps) and once more at the end of the frame
/// for those waiting for it. A routine runs at once when started, up to its first wait.
/// </summary>
internal sealed class RoutineScheduler(Game game)
{
    // Floating sums of frame times land a hair short of a whole deadline; do not lose a frame to it.
    private const double DeadlineTolerance = 1e-6;
    private static readonly Predicate<Routine> HasEnded = static r => !r.IsRunning;

    private List<Routine> _running = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameWorking = new();
    private bool _anyEnded;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            routine.IsRunning = false;
            game.ReportError($"A routine cannot start on '{owner.Name}': its object is inactive or destroyed.");
            return routine;
        }
        owner.RunningRoutines++;
        _running.Add(routine);
        advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        finish(routine);
    }

    public void StopAllOf(Component owner)
    {
        if (owner.RunningRoutines == 0) return;
        foreach (var r in _running)
            if (r.IsRunning && r.Owner == owner) finish(r);
    }

    /// <summary>Resumes every routine whose wait is over, except those waiting for the end of the frame.</summary>
    public void ResumeFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || !isReady(r)) continue;
            r.Wait = Routine.WaitKind.None;
            advance(r);
        }
        if (_anyEnded)
        {
            _running.RemoveAll(HasEnded);
            _anyEnded = false;
        }
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Those that wait for the end of a frame again while resumed here wait for the next one.
        (_endOfFrame, _endOfFrameWorking) = (_endOfFrameWorking, _endOfFrame);
        foreach (var r in _endOfFrameWorking)
        {
            if (!r.IsRunning || r.Wait != Routine.WaitKind.EndOfFrame) continue;
            r.Wait = Routine.WaitKind.None;
            advance(r);
        }
        _endOfFrameWorking.Clear();
    }

    private bool isReady(Routine r) => game.Time.FrameCount >= r.ReadyFrame && isOver(r);

    private bool isOver(Routine r)
    {
        var time = game.Time;
        switch (r.Wait)
        {
            case Routine.WaitKind.None:
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.ScaledSeconds:
                return time.Time + DeadlineTolerance >= r.Deadline;
            case Routine.WaitKind.RealSeconds:
                return time.UnscaledTime + DeadlineTolerance >= r.Deadline;
            case Routine.WaitKind.EndOfFrame:
                return false;
            case Routine.WaitKind.Until:
                return check(r, ((WaitUntil)r.WaitTarget!).Condition, expected: true);
            case Routine.WaitKind.While:
                return check(r, ((WaitWhile)r.WaitTarget!).Condition, expected: false);
            case Routine.WaitKind.Custom:
                return isCustomOver(r, (CustomWait)r.WaitTarget!);
            case Routine.WaitKind.Routine:
                return !((Routine)r.WaitTarget!).IsRunning;
            case Routine.WaitKind.Task:
                return ((Task)r.WaitTarget!).IsCompleted;
            default:
                return true;
        }
    }

    private bool check(Routine r, Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception e)
        {
            game.ReportException(e, r.Owner);
            finish(r);
            return false;
        }
    }

    private bool isCustomOver(Routine r, CustomWait wait)
    {
        try { return !wait.KeepWaiting; }
        catch (Exception e)
        {
            game.ReportException(e, r.Owner);
            finish(r);
            return false;
        }
    }

    private void advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                game.ReportException(e, r.Owner);
                finish(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    finish(r);
                    return;
                }
                continue;
            }
            if (!setWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it must wait, true when it may go on at once.</summary>
    private bool setWait(Routine r, object? yielded)
    {
        r.WaitTarget = null;
        // No wait ends within the frame in which it began, not even a wait of 0 seconds.
        r.ReadyFrame = game.Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                return false;
            case WaitForSeconds w:
                r.Wait = Routine.WaitKind.ScaledSeconds;
                r.Deadline = game.Time.Time + w.Seconds;
                return false;
            case WaitForSecondsRealtime w:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.Deadline = game.Time.UnscaledTime + w.Seconds;
                return false;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                return false;
            case WaitUntil until:
                r.Wait = Routine.WaitKind.Until;
                r.WaitTarget = until;
                return isOver(r) && r.IsRunning;
            case WaitWhile @while:
                r.Wait = Routine.WaitKind.While;
                r.WaitTarget = @while;
                return isOver(r) && r.IsRunning;
            case CustomWait custom:
                r.Wait = Routine.WaitKind.Custom;
                r.WaitTarget = custom;
                return isOver(r) && r.IsRunning;
            case IEnumerator nested:
                r.Frames.Push(nested);
                return true;
            case Routine other:
                if (other == r)
                {
                    game.ReportError($"A routine on '{r.Owner.Name}' waited for itself; it was stopped.");
                    finish(r);
                    return false;
                }
                r.Wait = Routine.WaitKind.Routine;
                r.WaitTarget = other;
                return !other.IsRunning;
            case Task task:
                r.Wait = Routine.WaitKind.Task;
                r.WaitTarget = task;
                return task.IsCompleted;
            default:
                // Anything else counts as one frame, as the engines this mirrors do.
                r.Wait = Routine.WaitKind.NextFrame;
                return false;
        }
    }

    private void finish(Routine r)
    {
        // A routine may stop itself and then throw; count it out only once.
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.WaitTarget = null;
        r.Frames.Clear();
        r.Owner.RunningRoutines--;
        _anyEnded = true;
    }
}
