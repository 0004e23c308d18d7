using System.Collections;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Routines;

/// <summary>A running routine. Its handle stays valid to stop or to wait on after it has ended.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Wait;
    internal double Deadline;
    internal object? WaitTarget;
    internal int ReadyFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
        While,
        Custom,
        Routine,
        Task,
    }
}
