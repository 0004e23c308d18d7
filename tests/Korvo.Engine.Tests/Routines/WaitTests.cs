/*
 * Checks in which frame a routine resumes after each kind of value it yields: null, timed waits,
 * end of frame, conditions, nested bodies, other routines, tasks and custom waits. A test starts a
 * body, steps a chosen number of frames and compares the marks, whose frame numbers tell when it
 * went on. A body runs up to its first unmet wait inside the start call, so marks made before any
 * step carry frame 0. Timed tests set the frame time or the time scale before they start the body.
 */
using System.Collections;
using Korvo.Engine.Hosting;
using Korvo.Engine.Routines;

namespace Korvo.Engine.Tests.Routines;

public sealed class WaitTests : RoutineFixture
{
    private IEnumerator waitThenMark(object? wait, string label = "done")
    {
        Mark("begin");
        yield return wait;
        Mark(label);
    }

    [Fact]
    public void ANullWaitsForTheNextFrameEvenWhenStartedInAnUpdate()
    {
        // Updates come before routines within a frame, so a routine started in the update of frame
        // 2 could be resumed in that same frame. The null must hold it until frame 3.
        T.Game.CreateObject("Starter").AddComponent(new Recorder(new EventLog(), "s")
        {
            OnUpdate = r => { if (r.Updates == 2) r.StartRoutine(waitThenMark(null)); },
        });

        T.Step(4);
        Assert.Equal("begin@2 done@3", Log.Take());
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(0.1f, 0.05f, 1)]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(0.01f, 0.05f, 5)]
    [InlineData(1f / 60f, 1f, 60)]
    public void WaitForSecondsResumesOnTheFirstFrameAtOrAfterItsDeadline(float frameTime, float seconds, int frame)
    {
        T.Host.FrameTime = frameTime;
        Start(waitThenMark(new WaitForSeconds(seconds)));

        // Stops one frame short to show the wait still holds. With 0.1 s frames and a wait of 0.25
        // s, two frames reach 0.2 s and the third passes the deadline, so it resumes in frame 3. A
        // wait of 0 s still takes one frame.
        T.Step(frame - 1);
        Assert.Equal("begin@0", Log.Take());
        T.Step();
        Assert.Equal($"done@{frame}", Log.Take());
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.7f, 7)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(0.01f, 0.05f, 5)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.2f, 12)]
    public void WaitForSecondsRealtimeResumesOnTheFirstFrameAtOrAfterItsDeadlineDespiteRounding(float frameTime, float seconds, int frame)
    {
        // Sums of frame times rarely meet a deadline exactly: a wait that lands on it by arithmetic must not take a frame more.
        T.Host.FrameTime = frameTime;
        // Half speed would double the frame count if this wait followed scaled time: 0.3 s would
        // take 6 frames instead of 3.
        T.Game.Time.TimeScale = 0.5f;
        Start(waitThenMark(new WaitForSecondsRealtime(seconds)));

        T.Step(frame - 1);
        Assert.Equal("begin@0", Log.Take());
        T.Step();
        Assert.Equal($"done@{frame}", Log.Take());
    }

    [Fact]
    public void ACachedWaitYieldedAgainAndAgainMeasuresFromEachYield()
    {
        // The same wait object is yielded each time, so its deadline must be counted from the
        // yield and not from its construction. Started in frame 3 with 0.1 s frames, it ticks in
        // frames 5, 7 and 9; frame 10 falls between two ticks.
        var wait = new WaitForSeconds(0.2f);
        IEnumerator loop()
        {
            while (true)
            {
                yield return wait;
                Mark("tick");
            }
        }
        T.Step(3);
        Start(loop());

        T.Step(7);
        Assert.Equal("tick@5 tick@7 tick@9", Log.Take());
    }

    [Theory]
    [InlineData(1f, 2, 2)]
    [InlineData(0.5f, 4, 2)]
    [InlineData(2f, 1, 2)]
    [InlineData(0f, -1, 2)]
    public void ScaledWaitsFollowTheTimeScaleAndRealWaitsDoNot(float timeScale, int scaledFrame, int realFrame)
    {
        // A frame advances scaled time by 0.1 s times the scale. At 0.5 that is 0.05 s, so 0.2 s
        // takes 4 frames; at 2 it takes 1; at 0 the wait never ends, which the data writes as -1.
        // The real wait takes 2 frames in each case.
        T.Game.Time.TimeScale = timeScale;
        Start(waitThenMark(new WaitForSeconds(0.2f), "scaled"));
        Start(waitThenMark(new WaitForSecondsRealtime(0.2f), "real"));
        Log.Take();

        var resumed = new Dictionary<string, int>();
        // Fifty frames are far more than the longest expected wait of 4, so a missing mark means a
        // frozen wait and not a late one.
        for (var i = 0; i < 50; i++)
        {
            T.Step();
            foreach (var entry in Log.Take().Split(' ', StringSplitOptions.RemoveEmptyEntries))
                resumed[entry.Split('@')[0]] = T.Frame;
        }

        Assert.Equal(realFrame, resumed["real"]);
        Assert.Equal(scaledFrame, resumed.GetValueOrDefault("scaled", -1));
    }

    [Fact]
    public void AFrozenScaledWaitGoesOnOnceTimeRunsAgain()
    {
        T.Game.Time.TimeScale = 0f;
        Start(waitThenMark(new WaitForSeconds(0.2f)));
        // Twenty frames at scale 0 add nothing to the wait, so it still needs its full two frames
        // afterwards and ends in frame 22.
        T.Step(20);
        Assert.Equal("begin@0", Log.Take());

        T.Game.Time.TimeScale = 1f;
        T.Step(2);
        Assert.Equal("done@22", Log.Take());
    }

    private sealed class DrawMarker(WaitTests test) : IFrameStep
    {
        public void RunStep(Game game) => test.Mark("draw");
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterTheDrawingOfTheSameFrame()
    {
        T.Game.AddStep(FramePhase.DrawUI, new DrawMarker(this));
        T.Game.EndOfFrame += () => Mark("present");
        IEnumerator everyFrameEnd()
        {
            Mark("begin");
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Mark("end");
            }
        }
        T.Game.CreateObject("Starter").AddComponent(new Recorder(new EventLog(), "s")
        {
            OnUpdate = r => { if (r.Updates == 1) r.StartRoutine(everyFrameEnd()); },
        });

        // The routine starts in the update of frame 1, before that frame is drawn, so its first
        // wait already ends in frame 1. It resumes after the drawing but before the EndOfFrame
        // event.
        T.Step(2);
        Assert.Equal("begin@1 draw@1 end@1 present@1 draw@2 end@2 present@2", Log.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AConditionIsCheckedAtTheYieldAndThenOncePerFrame(bool until)
    {
        var checks = 0;
        var flag = false;
        bool condition()
        {
            checks++;
            // Negated for WaitWhile, so both kinds wait as long as flag is false and share the
            // same expected counts.
            return until ? flag : !flag;
        }
        Start(waitThenMark(until ? new WaitUntil(condition) : new WaitWhile(condition)));
        Assert.Equal(1, checks);

        T.Step(3);
        // One check at the yield plus one in each of 3 frames. The fifth check, in frame 4, ends
        // the wait, and later frames must add none.
        Assert.Equal(4, checks);
        Assert.Equal("begin@0", Log.Take());

        flag = true;
        T.Step();
        Assert.Equal(5, checks);
        Assert.Equal("done@4", Log.Take());
        T.Step(2);
        Assert.Equal(5, checks);
    }

    [Fact]
    public void AConditionAlreadyMetLetsTheRoutineGoOnAtOnce()
    {
        Start(waitThenMark(new WaitUntil(() => true)));
        Assert.Equal("begin@0 done@0", Log.Take());
    }

    [Fact]
    public void ANestedRoutineRunsInsideItsParentWhichGoesOnWhenItEnds()
    {
        IEnumerator child()
        {
            Mark("c0");
            yield return null;
            Mark("c1");
            yield return null;
            Mark("c2");
        }
        IEnumerator parent()
        {
            Mark("p0");
            // Yields the bare enumerator, which runs as part of this routine. The child's last
            // mark and the parent's next one fall in the same frame, so the return costs no extra
            // frame.
            yield return child();
            Mark("p1");
            yield return null;
            Mark("p2");
        }
        var routine = Start(parent());

        T.Step(4);
        Assert.Equal("p0@0 c0@0 c1@1 c2@2 p1@2 p2@3", Log.Take());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AWaitForAnotherRoutineEndsOnceThatRoutineHasEnded()
    {
        IEnumerator threeFrames()
        {
            yield return null;
            yield return null;
            yield return null;
            Mark("childEnd");
        }
        IEnumerator parent()
        {
            // The child goes through Start here and so is a routine of its own, which the parent
            // waits for by its handle.
            yield return Start(threeFrames());
            Mark("parent");
        }
        Start(parent());

        T.Step(2);
        Assert.Equal("", Log.Take());
        T.Step(2);
        var entries = Log.Take();
        Assert.StartsWith("childEnd@3 parent@", entries);
        // Both frames are accepted: the parent must follow the child, at most one frame later.
        Assert.Contains(entries, new[] { "childEnd@3 parent@3", "childEnd@3 parent@4" });
    }

    [Fact]
    public void AWaitForARoutineThatGetsStoppedEndsWithTheStop()
    {
        IEnumerator forever()
        {
            while (true) yield return null;
        }
        var child = Start(forever());
        Start(waitThenMark(child));
        T.Step(3);
        Assert.Equal("begin@0", Log.Take());

        // A stop counts as an end for whoever waits, so the parent goes on in the next frame
        // instead of hanging.
        Owner.StopRoutine(child);
        T.Step();
        Assert.Equal("done@4", Log.Take());

        // The child has already ended, so waiting for it again holds nothing up, and both marks
        // appear without a step.
        Start(waitThenMark(child, "again"));
        Assert.Equal("begin@4 again@4", Log.Take());
    }

    [Fact]
    public void ATaskCompletedOnAnotherThreadResumesTheRoutineOnTheNextFrameOnTheMainThread()
    {
        // The option keeps continuations from running inside SetResult on the setter's thread.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        IEnumerator body()
        {
            yield return source.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            Mark("done");
        }
        Start(body());
        T.Step(3);
        Assert.Equal("", Log.Take());

        var setter = new Thread(source.SetResult);
        setter.Start();
        // After the join the task is surely complete, so the empty log shows that completion alone
        // resumes nothing; the next step does.
        setter.Join();
        Assert.Equal("", Log.Take());
        T.Step();
        Assert.Equal("done@4", Log.Take());
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void AFinishedTaskLetsTheRoutineGoOnAtOnce()
    {
        Start(waitThenMark(Task.CompletedTask));
        Assert.Equal("begin@0 done@0", Log.Take());
    }

    private sealed class FramesWait(int count) : CustomWait
    {
        public int Checks { get; private set; }

        /// <summary>
        /// Each read counts, so reading it changes the result. With a count of 3, the read at the
        /// yield and those in frames 1 and 2 return true, and the fourth, in frame 3, returns
        /// false.
        /// </summary>
        public override bool KeepWaiting => ++Checks <= count;
    }

    [Fact]
    public void ACustomWaitResumesOnTheFirstFrameItStopsWaiting()
    {
        var wait = new FramesWait(3);
        Start(waitThenMark(wait));
        Assert.Equal(1, wait.Checks);

        T.Step(2);
        Assert.Equal("begin@0", Log.Take());
        T.Step();
        Assert.Equal("done@3", Log.Take());
        Assert.Equal(4, wait.Checks);
    }
}
