/*
 * Checks how routines start, stop and end by failure, on the game and owner the fixture builds.
 * Ticking routines run beside the one under test, so the log shows by frame number whether a stop
 * or an exception reached a neighbour. Log.Take returns the entries and empties the log, so each
 * comparison covers only what came since the last one.
 */
using System.Collections;
using Korvo.Engine.Routines;

namespace Korvo.Engine.Tests.Routines;

public sealed class RoutineControlTests : RoutineFixture
{
    /// <summary>
    /// Yields before its first mark, so starting it logs nothing and the first entry belongs to the
    /// next frame.
    /// </summary>
    private IEnumerator ticking(string label)
    {
        while (true)
        {
            yield return null;
            Mark(label);
        }
    }

    [Fact]
    public void StopRoutineEndsOneAndStopAllRoutinesEndsTheRest()
    {
        var a = Start(ticking("a"));
        var b = Start(ticking("b"));
        var c = Start(ticking("c"));
        T.Step();
        Assert.Equal("a@1 b@1 c@1", Log.Take());

        // Takes out the middle one of three, so a slip in the list would show as a skipped or
        // doubled a or c.
        Owner.StopRoutine(b);
        T.Step();
        Assert.Equal("a@2 c@2", Log.Take());
        Assert.Equal(2, T.Game.RunningRoutineCount);

        Owner.StopAllRoutines();
        T.Step(2);
        Assert.Equal("", Log.Take());
        Assert.False(a.IsRunning || b.IsRunning || c.IsRunning);
        Assert.Equal(0, T.Game.RunningRoutineCount);
    }

    [Fact]
    public void ARoutineThatThrowsIsReportedAndEndsWhileTheOthersGoOn()
    {
        IEnumerator failing()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        var bad = Start(failing());
        Start(ticking("ok"));

        T.Step(3);
        // The failing routine was started first and throws in frame 1, yet ok@1 is still logged.
        Assert.Equal("ok@1 ok@2 ok@3", Log.Take());
        Assert.False(bad.IsRunning);
        Assert.Equal(["'Owner' (RoutineOwner) failed. broken routine"], T.Errors);
        Assert.Equal(1, T.Game.RunningRoutineCount);
    }

    [Fact]
    public void ARoutineThatStopsItselfAndThenThrowsLeavesTheOtherRoutinesStoppable()
    {
        // Declared before the body that captures it. The body's leading yield delays the read
        // until Start has returned and assigned it.
        Routine? self = null;
        IEnumerator stopThenThrow()
        {
            yield return null;
            Owner.StopRoutine(self);
            throw new InvalidOperationException("after stop");
        }
        self = Start(stopThenThrow());
        var other = Start(ticking("other"));
        T.Step(2);
        Log.Take();

        // The first routine ended both by its stop and by its exception; deactivating the owner
        // must still find and stop the other one.
        Owner.SceneObject.SetActive(false);
        Assert.False(other.IsRunning);
        T.Step();
        Assert.Equal("", Log.Take());
        Assert.Equal(0, T.Game.RunningRoutineCount);
    }

    private sealed class ThrowingWait : CustomWait
    {
        public override bool KeepWaiting => throw new InvalidOperationException("bad wait");
    }

    public static TheoryData<string> BrokenWaits => ["until", "while", "custom", "itself"];

    [Theory]
    [MemberData(nameof(BrokenWaits))]
    public void AWaitThatCannotBeCheckedIsReportedAndEndsOnlyItsRoutine(string kind)
    {
        var flip = false;
        Routine? self = null;
        IEnumerator body()
        {
            yield return null;
            // The until and while conditions pass their check in frame 1 because flip is still
            // false, and throw in a later one. The custom wait throws whenever it is checked, and
            // the default arm makes the routine wait for its own end.
            yield return kind switch
            {
                "until" => new WaitUntil(() => flip ? throw new InvalidOperationException("bad until") : false),
                "while" => new WaitWhile(() => flip ? throw new InvalidOperationException("bad while") : true),
                "custom" => new ThrowingWait(),
                _ => self,
            };
            Mark("resumed");
        }
        self = Start(body());
        Start(ticking("other"));
        // Has a log of its own to keep its callbacks out of Log. Its count of 4, from 1 + 3 steps,
        // shows that components were updated in each frame despite the failure.
        var updates = T.Game.CreateObject("After").AddComponent(new Recorder(new EventLog(), "after"));
        T.Step();
        Log.Take();

        flip = true;
        T.Step(3);
        Assert.Equal("other@2 other@3 other@4", Log.Take());
        Assert.False(self.IsRunning);
        Assert.Single(T.Errors);
        Assert.Equal(4, updates.Updates);
        Assert.Equal(1, T.Game.RunningRoutineCount);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        Owner.SceneObject.SetActive(false);

        // Start still returns a routine here, one that is not running; the refusal appears as a
        // reported error.
        var routine = Start(ticking("never"));
        T.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal("", Log.Take());
        Assert.Single(T.Errors);
        Assert.Contains("'Owner'", T.Errors[0]);
    }

    [Fact]
    public void ARoutineRunsAtOnceUpToItsFirstWait()
    {
        IEnumerator body()
        {
            Mark("a");
            Mark("b");
            yield return null;
            Mark("c");
        }
        Start(body());
        Assert.Equal("a@0 b@0", Log.Take());
    }
}
