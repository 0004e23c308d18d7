/*
 * Checks the order of work within one frame by letting each participant write a mark to the shared
 * log. Phase markers, a component's two update callbacks, two endless routines and the EndOfFrame
 * event all report there, and the test compares one frame's marks as a single string.
 */
using System.Collections;
using Korvo.Engine.Hosting;

namespace Korvo.Engine.Tests.Routines;

/// <summary>The phases of a frame run in their one order: what each phase sees depends on the ones before it.</summary>
public sealed class FrameOrderTests : RoutineFixture
{
    private sealed class PhaseMarker(FrameOrderTests test, string name) : IFrameStep
    {
        public void RunStep(Game game) => test.Mark(name);
    }

    private sealed class Steps(FrameOrderTests test) : Engine.Scenes.Component
    {
        protected internal override void Update() => test.Mark("update");

        protected internal override void LateUpdate() => test.Mark("lateUpdate");
    }

    [Fact]
    public void Every_phase_of_a_frame_runs_in_its_place()
    {
        // Covers each enum value, so a new FramePhase adds a mark and must be placed in the
        // expected list.
        foreach (var phase in Enum.GetValues<FramePhase>()) T.Game.AddStep(phase, new PhaseMarker(this, phase.ToString()));
        T.Game.EndOfFrame += () => Mark("present");
        IEnumerator everyFrame()
        {
            while (true)
            {
                yield return null;
                Mark("routine");
            }
        }
        IEnumerator everyFrameEnd()
        {
            while (true)
            {
                yield return Engine.Routines.WaitForEndOfFrame.Instance;
                Mark("endOfFrame");
            }
        }
        var steps = T.Game.CreateObject("Steps").AddComponent(new Steps(this));
        steps.StartRoutine(everyFrame());
        steps.StartRoutine(everyFrameEnd());
        // These two frames are dropped, which keeps first-frame effects out of the comparison.
        T.Step(2);
        Log.Take();

        T.Step();

        // One frame number, here 3, must fit all the marks.
        var f = T.Frame;
        Assert.Equal(string.Join(' ', new[]
        {
            "Events", "update", "routine", "Animation", "lateUpdate", "Tweens", "Layout", "Draw3D", "DrawUI", "endOfFrame", "present",
        }.Select(s => $"{s}@{f}")), Log.Take());
    }
}
