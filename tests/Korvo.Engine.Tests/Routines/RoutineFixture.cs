/*
 * Gives routine tests a hand-stepped game and one RoutineOwner to run bodies on. Start passes a
 * body to that owner, and Mark stamps entries with the current frame, which is 0 before the first
 * step.
 */
using Korvo.Engine.Routines;

namespace Korvo.Engine.Tests.Routines;

/// <summary>A game with one object that owns routines; <see cref="Mark"/> logs "what@frame".</summary>
public abstract class RoutineFixture
{
    private protected RoutineFixture(float frameTime = 0.1f)
    {
        T = new TestGame(frameTime);
        Owner = T.Game.CreateObject("Owner").AddComponent<RoutineOwner>();
    }

    private protected TestGame T { get; }

    private protected RoutineOwner Owner { get; }

    private protected EventLog Log { get; } = new();

    private protected void Mark(string what) => Log.Add($"{what}@{T.Frame}");

    private protected Routine Start(System.Collections.IEnumerator body) => Owner.StartRoutine(body);
}
