/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * single tween. The tests build a sequence on a TweenRig, run frames of 0.1 s unless told
 * otherwise, and compare values or a log of callbacks with the timeline. An item belongs to its
 * sequence once appended, so time source, killing and completion are handled through the sequence.
 * A sequence can be built only until it starts to play.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Tweening;

public class SequenceTests
{
    private static readonly Vector3 Small = new(0.5f);

    // Fade in, hold, fade out while bouncing to full size, hold, shrink back, then a callback.
    private static Sequence callToAction(TweenRig rig, Fader label, Action done) => rig.Tweens.Sequence()
        .Append(rig.Tweens.To(label, Fader.Tint, Color.White, 0.2f).SetEase(Ease.InOutSine))
        .AppendInterval(0.3f)
        .Append(rig.Tweens.To(label, Fader.Tint, Color.Clear, 0.2f).SetEase(Ease.InOutSine))
        .Join(rig.Tweens.To(label, Fader.Scale, Vector3.One, 0.2f).SetEase(Ease.OutBounce))
        .AppendInterval(0.3f)
        .Append(rig.Tweens.To(label, Fader.Scale, Small, 0.2f).SetEase(Ease.InCubic))
        .AppendCallback(done);

    /// <summary>
    /// The items span 0 to 0.2, 0.5 to 0.7 and 1.0 to 1.2 s. Frame 6 is halfway through the second:
    /// alpha is 0.5 and scale is 0.5 + 0.5 * 0.765625 = 0.8828125 by OutBounce. Frame 11 is halfway
    /// through the last, where InCubic gives 1 - 0.5 * 0.125 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 1f, 0.5f)]
    [InlineData(5, 1f, 0.5f)]
    [InlineData(6, 0.5f, 0.8828125f)]
    [InlineData(7, 0f, 1f)]
    [InlineData(10, 0f, 1f)]
    [InlineData(11, 0f, 0.9375f)]
    [InlineData(12, 0f, 0.5f)]
    public void AChainWithHoldsAndJoinsHasItsValuesAtEachFrame(int frames, float alpha, float scale)
    {
        var rig = new TweenRig();
        var label = rig.AddFader();
        // The tweens name only their end values and start from what they find. A new Fader is
        // already white and full size, so without these two lines the fade in would show no
        // change.
        label.TintValue = Color.Clear;
        label.ScaleValue = Small;
        callToAction(rig, label, () => { });

        rig.Frames(frames);

        Assert.Equal(alpha, label.TintValue.A, 4);
        Assert.Equal(scale, label.ScaleValue.X, 4);
    }

    [Fact]
    public void TheChainsCallbackAndCompletionComeOnTheirFrame()
    {
        var rig = new TweenRig();
        var label = rig.AddFader();
        var calledAt = new List<int>();
        var completedAt = new List<int>();
        var sequence = callToAction(rig, label, () => calledAt.Add(rig.Game.Time.FrameCount))
            .OnComplete(() => completedAt.Add(rig.Game.Time.FrameCount));

        // 0.2 + 0.3 + 0.2 + 0.3 + 0.2 s. The joined scale tween runs beside the fade out and adds
        // nothing.
        Assert.Equal(1.2f, sequence.Duration, 4);
        rig.Frames(20);

        Assert.Equal([12], calledAt);
        Assert.Equal([12], completedAt);
        Assert.False(sequence.IsActive);
        Assert.True(sequence.IsComplete);
    }

    /// <summary>
    /// A single 2 s frame passes the whole 0.7 s timeline. Events must still come in order of time,
    /// not of building: the callback at 0.3 s is inserted last, yet it runs between the two tweens
    /// and sees the first one's end value.
    /// </summary>
    [Fact]
    public void OneLongFramePlaysTheTimelineInOrder()
    {
        var rig = new TweenRig();
        var box = new Box();
        var log = new List<string>();
        rig.Tweens.Sequence()
            .Append(rig.Tweens.To(() => box.Value, v => box.Value = v, 1f, 0.2f).OnComplete(() => log.Add($"first {box.Value}")))
            .Insert(0.5f, rig.Tweens.To(() => box.Value, v => box.Value = v, 3f, 0.2f).OnComplete(() => log.Add($"second {box.Value}")))
            .InsertCallback(0.3f, () => log.Add($"callback {box.Value}"))
            .OnComplete(() => log.Add("done"))
            .SetUpdate(useRealTime: true);

        // Real time is needed here, as scaled time would count at most a third of a second of this
        // frame by default and stop short of the second tween.
        rig.Frames(1, frameTime: 2f);

        Assert.Equal(["first 1", "callback 1", "second 3", "done"], log);
    }

    [Fact]
    public void ALoopingSequenceReplaysItsCallbacksEachPass()
    {
        var rig = new TweenRig();
        var box = new Box();
        var ticks = 0;
        var completed = 0;
        rig.Tweens.Sequence()
            .Append(rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 0.2f))
            .AppendCallback(() => ticks++)
            .SetLoops(3)
            .OnComplete(() => completed++);

        // A pass takes two frames, so frame 3 is halfway through the second pass and the callback
        // has run once. All three passes are over by frame 6, and the remaining frames must change
        // nothing.
        rig.Frames(3);
        Assert.Equal(1, ticks);
        Assert.Equal(0.5f, box.Value, 4);
        rig.Frames(10);

        Assert.Equal(3, ticks);
        Assert.Equal(1, completed);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void SequencesNestAndDelaysCountInTheirSpan()
    {
        var rig = new TweenRig();
        var a = new Box();
        var b = new Box();
        var inner = rig.Tweens.Sequence()
            .Append(rig.Tweens.FromTo<float>(v => a.Value = v, 0f, 1f, 0.2f).SetDelay(0.1f));
        var outer = rig.Tweens.Sequence()
            .Append(inner)
            .Append(rig.Tweens.FromTo<float>(v => b.Value = v, 0f, 1f, 0.2f));

        // The inner sequence spans its tween's delay of 0.1 s plus 0.2 s, and the outer one adds
        // another 0.2 s.
        Assert.Equal(0.5f, outer.Duration, 4);
        // At 0.2 s the inner tween is 0.1 s past its delay and so halfway. The second item has not
        // written its value yet.
        rig.Frames(2);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0f, b.Value);
        rig.Frames(2);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, b.Value, 4);
        rig.Frames();
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    /// <summary>
    /// Setting real time on the sequence also drives the tween inside it. The delayed call keeps to
    /// scaled time by default, so its 0.1 s never passes while the scale is 0.
    /// </summary>
    [Fact]
    public void ARealTimeSequencePlaysWhileTheClockIsStopped()
    {
        var rig = new TweenRig();
        var panel = rig.AddFader();
        var shown = false;
        rig.Game.Time.TimeScale = 0f;
        rig.Tweens.Sequence()
            .Append(rig.Tweens.To(panel, Fader.Alpha, 1f, 0.2f))
            .AppendCallback(() => shown = true)
            .SetUpdate(useRealTime: true);
        var delayed = false;
        rig.Tweens.DelayedCall(0.1f, () => delayed = true);

        rig.Frames(2);

        Assert.Equal(1f, panel.AlphaValue);
        Assert.True(shown);
        Assert.False(delayed);
    }

    [Fact]
    public void KillingBySequenceTargetOrCompletingRunsTheRestInOrder()
    {
        var rig = new TweenRig();
        var label = rig.AddFader();
        var log = new List<string>();
        var first = rig.Tweens.To(label, Fader.Alpha, 1f, 0.2f);
        var sequence = rig.Tweens.Sequence()
            .Append(first)
            .AppendCallback(() => log.Add("one"))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("two"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        rig.Frames();

        // No target was set on the sequence: it took over the one of its appended tween, which is
        // how killing by label finds it. The result is 1 because the nested tween is not counted
        // apart from its sequence.
        Assert.Same(label, sequence.AsTween.Target);
        Assert.Equal(1, rig.Tweens.Kill(label, complete: true));

        // Completing jumps over the 1 s pause but still runs both callbacks in timeline order,
        // then OnComplete and last OnKill.
        Assert.Equal(["one", "two", "complete", "kill"], log);
        Assert.Equal(1f, label.AlphaValue);
        Assert.False(first.IsActive);
        Assert.True(first.IsComplete);
    }

    [Fact]
    public void AnItemWhoseTargetIsDestroyedIsSkippedAndTheRestPlays()
    {
        var rig = new TweenRig();
        var doomed = rig.AddFader("doomed");
        var box = new Box();
        var owner = rig.Game.CreateObject("owner");
        // The sequence is bound to an object that survives. A tween ends when its own target is
        // destroyed, so one bound to the doomed fader would not reach its last item.
        var sequence = rig.Tweens.Sequence()
            .SetTarget(owner)
            .Append(rig.Tweens.FromTo<float>(v => box.Value = v, 0f, 1f, 0.1f))
            .Append(rig.Tweens.To(doomed, Fader.Alpha, 1f, 0.1f))
            .Append(rig.Tweens.FromTo<float>(v => box.Value = v, 1f, 2f, 0.1f));
        // The first item ends with this frame, so the fader is destroyed before its own item
        // begins. Its alpha must stay 0, and skipping it must report no error.
        rig.Frames();
        rig.Game.Destroy(doomed.SceneObject);
        rig.Frames(3);

        Assert.Equal(2f, box.Value);
        Assert.Equal(0f, doomed.AlphaValue);
        Assert.True(sequence.IsComplete);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void SequencesRefuseWhatWouldBreakTheirTimeline()
    {
        var rig = new TweenRig();
        var started = rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 1f);
        var running = rig.Tweens.Sequence().AppendInterval(1f);
        // One frame is enough to count as started. Both last 1 s, so they are refused while still
        // running and not because they have ended.
        rig.Frames();

        var sequence = rig.Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(started));
        Assert.Throws<InvalidOperationException>(() => running.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        Assert.Throws<InvalidOperationException>(() => sequence.AsTween.SetEase(Ease.InQuad));
        Assert.Throws<NotSupportedException>(() => sequence.AsTween.SetLoops(2, LoopType.Yoyo));

        var nested = rig.Tweens.FromTo<float>(_ => { }, 0f, 1f, 1f);
        sequence.Append(nested);
        // From here the sequence owns the tween's timing, so appending it again, killing, delaying
        // or pausing it by its own handle throws. Its ease does not alter the timeline and may
        // still be set.
        Assert.True(nested.IsNested);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(nested));
        Assert.Throws<InvalidOperationException>(() => nested.Kill());
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => nested.Pause());
        nested.SetEase(Ease.OutQuad);

        sequence.Kill();
        Assert.False(nested.IsActive);
        // A killed sequence throws when built further, unlike a stale Tween handle, whose calls
        // are ignored.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
