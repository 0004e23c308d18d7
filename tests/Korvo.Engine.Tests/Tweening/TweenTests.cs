/*
 * Checks single tweens: how they advance, loop, wait, pause, complete, get killed and fail. Each
 * test makes its own TweenRig, starts tweens on a Box or Fader, and runs frames of 0.1 s, so
 * expected values follow from frames times 0.1 over the duration. A Tween is a handle to a node
 * that the engine uses again after the tween ends, so several tests call through handles whose
 * tween is over.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// From 0 to 10 in 0.5 s is 2 a frame, ending on frame 5. The two further frames show that the
    /// value stays and that neither callback runs again. OnKill also runs for a tween that ends by
    /// itself.
    /// </summary>
    [Fact]
    public void ATweenAdvancesEachFrameLandsOnItsEndAndCompletesOnce()
    {
        var rig = new TweenRig();
        var box = new Box();
        var completed = 0;
        var killed = 0;
        var tween = rig.Tweens.To(() => box.Value, v => box.Value = v, 10f, 0.5f)
            .OnComplete(() => completed++)
            .OnKill(() => killed++);

        var seen = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            rig.Frames();
            seen.Add(box.Value);
        }

        // Rounded because the steps on the way carry float error.
        Assert.Equal([2f, 4f, 6f, 8f, 10f, 10f, 10f], seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayIsOver()
    {
        var rig = new TweenRig();
        var box = new Box { Value = 1f };
        rig.Tweens.To(() => box.Value, v => box.Value = v, 0f, 0.2f).SetDelay(0.2f);

        rig.Frames();
        // Changed during the delay: the tween must start from 4 and pass 2 on its way to 0. Had it
        // read the start when it was made, it would pass 0.5.
        box.Value = 4f;
        rig.Frames();
        Assert.Equal(4f, box.Value);
        rig.Frames();
        Assert.Equal(2f, box.Value, 4);
        rig.Frames();
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void VectorsAndColoursInterpolatePerComponent()
    {
        var rig = new TweenRig();
        var fader = rig.AddFader();
        var v2 = Vector2.Zero;
        rig.Tweens.To(fader, Fader.Scale, new Vector3(3f, 5f, 7f), 0.2f);
        rig.Tweens.FromTo(fader, Fader.Tint, Color.Clear, new Color(1f, 0.5f, 0f, 1f), 0.2f);
        rig.Tweens.FromTo<Vector2>(v => v2 = v, new Vector2(-2f, 2f), new Vector2(2f, 4f), 0.2f);

        // One frame is half of 0.2 s, so each component lies midway: scale goes from 1 to 3, 5 and
        // 7 and reads 2, 3 and 4. The tint starts from the given clear colour, not from the
        // fader's white.
        rig.Frames();
        Assert.Equal(new Vector3(2f, 3f, 4f), fader.ScaleValue);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), fader.TintValue);
        Assert.Equal(new Vector2(0f, 3f), v2);
    }

    /// <summary>
    /// A pass takes two frames. The end value is shown on frame 2 and the next pass is already
    /// halfway on frame 3. A yoyo's second pass runs backwards, so the tween comes to rest on its
    /// start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 10f, 5f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 0f })]
    public void LoopsReplayTheTween(LoopType type, float[] expected)
    {
        var rig = new TweenRig();
        var box = new Box();
        var completed = 0;
        var tween = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 10f, 0.2f).SetLoops(2, type).OnComplete(() => completed++);

        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            rig.Frames();
            seen.Add(box.Value);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AnEndlessLoopKeepsRunningUntilKilled()
    {
        var rig = new TweenRig();
        var box = new Box();
        var tween = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        // There and back takes 0.8 s, or 8 frames. 41 frames are five round trips and one frame
        // more, which is 0.1 / 0.4 = 0.25.
        rig.Frames(41);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.25f, box.Value, 4);

        // Even an endless loop can be completed this way, and it then reports itself complete.
        tween.Kill(complete: true);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void KillingWithoutCompletingLeavesTheValueAndSkipsOnComplete()
    {
        var rig = new TweenRig();
        var box = new Box();
        var calls = new List<string>();
        var tween = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 10f, 1f)
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        rig.Frames(3);

        tween.Kill();
        // The second kill finds the tween ended and does nothing, so OnKill is logged once.
        tween.Kill();
        rig.Frames(3);

        Assert.Equal(3f, box.Value, 4);
        Assert.Equal(["kill"], calls);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void KillingWithCompleteJumpsToTheEndAndCompletesExactlyOnce()
    {
        var rig = new TweenRig();
        var box = new Box();
        var calls = new List<string>();
        // Declared ahead of the assignment so that the callback below can use the handle.
        Tween tween = default;
        tween = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 10f, 1f)
            .SetDelay(5f)
            .OnComplete(() =>
            {
                calls.Add("complete");
                // Killing a tween from within its own completion must neither call OnComplete
                // again nor skip OnKill.
                tween.Kill(complete: true);
            })
            .OnKill(() => calls.Add("kill"));
        rig.Frames();

        // Only 0.1 s of the 5 s delay has passed. Completing skips the rest of it and still sets
        // the end value.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        rig.Frames(20);

        Assert.Equal(10f, box.Value);
        Assert.Equal(["complete", "kill"], calls);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void RealTimeTweensRunUnderTimeScaleZeroWhileScaledOnesFreeze()
    {
        var rig = new TweenRig();
        var scaled = new Box();
        var real = new Box();
        rig.Game.Time.TimeScale = 0f;
        var frozen = rig.Tweens.FromTo<float>(v => scaled.Value = v, 0f, 1f, 0.2f);
        var running = rig.Tweens.FromTo<float>(v => real.Value = v, 0f, 1f, 0.2f).SetUpdate(useRealTime: true);

        rig.Frames(1);
        Assert.Equal(0.5f, real.Value, 4);
        rig.Frames(5);

        Assert.Equal(1f, real.Value);
        Assert.False(running.IsActive);
        Assert.Equal(0f, scaled.Value);
        // A tween held back by the time scale still counts as playing, unlike a paused one.
        Assert.True(frozen.IsPlaying);

        rig.Game.Time.TimeScale = 1f;
        // The frozen tween lost none of its 0.2 s, so exactly two frames finish it.
        rig.Frames(2);
        Assert.Equal(1f, scaled.Value);
        Assert.False(frozen.IsActive);
    }

    [Fact]
    public void KillingByTargetEndsEveryTweenOfThatTargetOnly()
    {
        var rig = new TweenRig();
        var a = rig.AddFader("a");
        var b = rig.AddFader("b");
        var box = new Box();
        var ta1 = rig.Tweens.To(a, Fader.Alpha, 1f, 1f);
        // A tween made from delegates has no target of its own, and SetTarget makes it reachable
        // by Kill(a).
        var ta2 = rig.Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f).SetTarget(a);
        var tb = rig.Tweens.To(b, Fader.Alpha, 1f, 1f);
        rig.Frames();

        Assert.True(rig.Tweens.IsTweening(a));
        // Returns how many tweens were ended, so the repeated call finds none.
        Assert.Equal(2, rig.Tweens.Kill(a));
        Assert.Equal(0, rig.Tweens.Kill(a));
        rig.Frames();

        Assert.False(ta1.IsActive);
        Assert.False(ta2.IsActive);
        Assert.False(rig.Tweens.IsTweening(a));
        Assert.True(tb.IsActive);
        // Each tween gains 0.1 a frame: the killed one stays where the first frame left it, the
        // other goes on.
        Assert.Equal(0.1f, a.AlphaValue, 4);
        Assert.Equal(0.2f, b.AlphaValue, 4);
    }

    [Fact]
    public void KillingUnderAnObjectReachesTheTweensOfItsDescendants()
    {
        var rig = new TweenRig();
        var row = rig.Game.CreateObject("row");
        var label = rig.Game.CreateObject("label", row).AddComponent<Fader>();
        var outside = rig.AddFader("outside");
        var inside = rig.Tweens.To(label, Fader.Alpha, 1f, 1f);
        var onObject = rig.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(row);
        var other = rig.Tweens.To(outside, Fader.Alpha, 1f, 1f);

        // Counts the tween on the label's component, whose object lies under the row, and the one
        // targeting the row itself.
        Assert.Equal(2, rig.Tweens.KillUnder(row));
        Assert.False(inside.IsActive);
        Assert.False(onObject.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedEndsQuietly()
    {
        var rig = new TweenRig();
        var fader = rig.AddFader();
        var obj = rig.Game.CreateObject("holder");
        var box = new Box();
        var completed = 0;
        var killed = 0;
        var byComponent = rig.Tweens.To(fader, Fader.Alpha, 1f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        var byObject = rig.Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f).SetTarget(obj).OnComplete(() => completed++);
        rig.Frames(2);

        rig.Game.Destroy(fader.SceneObject);
        rig.Game.Destroy(obj);
        var alpha = fader.AlphaValue;
        var value = box.Value;
        // These 2 s would finish both tweens if they still ran. Losing the target is not
        // completion, so no OnComplete runs, but the component tween's OnKill still does. The
        // other tween has no OnKill, hence the count of 1.
        rig.Frames(20);

        Assert.False(byComponent.IsActive);
        Assert.False(byObject.IsActive);
        Assert.Equal(alpha, fader.AlphaValue);
        Assert.Equal(value, box.Value);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AStaleHandleCannotReachTheTweenThatReusedItsBody()
    {
        var rig = new TweenRig();
        var box = new Box();
        var first = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 0.1f);
        rig.Frames(2);
        Assert.False(first.IsActive);

        var second = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 1f);
        // Makes sure that the node really is used again, as the rest of the test would prove
        // nothing otherwise.
        Assert.Same(first.Node, second.Node);
        // Each call goes through the old handle and must not touch the new tween: it still plays,
        // has no target and advances by 0.1 without any delay.
        first.Kill();
        first.Pause();
        first.SetLoops(5).SetDelay(3f).SetTarget(box).OnComplete(() => throw new InvalidOperationException());
        rig.Frames();

        Assert.True(second.IsPlaying);
        Assert.Null(second.Target);
        Assert.Equal(0.1f, box.Value, 4);
        // The old handle still knows how its own tween ended, although the node now serves
        // another.
        Assert.True(first.IsComplete);
        Assert.False(first.IsActive);
        Assert.NotEqual(first, second);
        Assert.False(default(Tween).IsActive);
        // A handle that never had a tween takes calls without throwing.
        default(Tween).Kill();
    }

    [Fact]
    public void TweensMadeInACallbackStartWithTheNextFrame()
    {
        var rig = new TweenRig();
        var box = new Box();
        rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 0.1f)
            .OnComplete(() => rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 0.2f));

        rig.Frames();
        // The new tween must not advance in the frame whose callback made it. It reaches halfway,
        // 0.1 of 0.2 s, on the frame after.
        Assert.Equal(0f, box.Value);
        rig.Frames();
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void AFailingSetterIsReportedAndStopsOnlyItsTween()
    {
        var rig = new TweenRig();
        var box = new Box();
        var failing = rig.Tweens.FromTo<float>(_ => throw new InvalidOperationException("boom"), 0f, 1f, 1f);
        var throwingCallback = rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("bang"));
        var healthy = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 1f);

        rig.Frames(2);

        Assert.False(failing.IsActive);
        // The callback throws after its tween has finished, so the tween still counts as complete.
        Assert.True(throwingCallback.IsComplete);
        Assert.True(healthy.IsActive);
        Assert.Equal(0.2f, box.Value, 4);
        // Over two frames the setter reports only once, since its tween is stopped at the first
        // failure.
        Assert.Equal(2, rig.Errors.Count);
        Assert.Contains(rig.Errors, e => e.Contains("boom"));
        Assert.Contains(rig.Errors, e => e.Contains("bang"));
    }

    [Fact]
    public void PausedTweensHoldTheirPlace()
    {
        var rig = new TweenRig();
        var box = new Box();
        var tween = rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 1f);
        rig.Frames(2);
        tween.Pause();
        // The 0.5 s spent paused is not caught up: the value goes on from 0.2 to 0.3 after one
        // more frame.
        rig.Frames(5);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0.2f, box.Value, 4);
        tween.Play();
        rig.Frames();
        Assert.Equal(0.3f, box.Value, 4);
    }

    /// <summary>
    /// With no duration there is no progress to work out. The tween still waits for a frame, then
    /// sets its end and completes in that one frame.
    /// </summary>
    [Fact]
    public void AZeroLengthTweenSetsItsEndOnTheNextFrame()
    {
        var rig = new TweenRig();
        var fader = rig.AddFader();
        var completed = 0;
        rig.Tweens.To(fader, Fader.Alpha, 1f, 0f).OnComplete(() => completed++);
        rig.Frames();
        Assert.Equal(1f, fader.AlphaValue);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        var rig = new TweenRig();
        // A value type the engine cannot interpolate is refused when the tween is made, not on its
        // first frame.
        Assert.Throws<NotSupportedException>(() => rig.Tweens.FromTo<int>(_ => { }, 0, 1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, float.NaN));
        var tween = rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1f));
        // -1 means endless, so -2 is the first count below the valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
    }

    [Fact]
    public void EachGameHasItsOwnTweenEngine()
    {
        var one = new TweenRig();
        var two = new TweenRig();
        var box = new Box();
        one.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 1f);

        // Running one game must not advance tweens of another. Asking the same game again must
        // return the same engine, or running tweens would be out of reach.
        two.Frames(5);
        Assert.Equal(0f, box.Value);
        Assert.NotSame(one.Tweens, two.Tweens);
        Assert.Same(one.Tweens, one.Game.Tweens());
        one.Frames();
        Assert.Equal(0.1f, box.Value, 4);
        Assert.Equal(1, one.Tweens.ActiveCount);
        Assert.Equal(0, two.Tweens.ActiveCount);
    }
}
