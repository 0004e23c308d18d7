/*
 * Checks that the tween engine allocates no managed memory while it runs. Each test first plays
 * enough frames to warm up, then measures more of the same frames with SteadyAllocation and
 * expects zero bytes. One test keeps long tweens running, the other starts and finishes short ones
 * all the time.
 */
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Tweening;

namespace Korvo.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAndSequencesAllocateNothingPerFrame()
    {
        var rig = new TweenRig();
        var faders = new Fader[20];
        for (var i = 0; i < faders.Length; i++)
        {
            faders[i] = rig.AddFader($"f{i}");
            // At 1/60 s a frame 1000 s is 60,000 frames, so none of these ends and changes the
            // count checked below.
            rig.Tweens.To(faders[i], Fader.Alpha, 1f, 1000f).SetEase(Ease.InOutSine);
            rig.Tweens.To(faders[i], Fader.Scale, new Vector3(2f), 3f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        var ticks = 0;
        rig.Tweens.Sequence()
            .Append(rig.Tweens.To(faders[0], Fader.Tint, Color.Clear, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => ticks++)
            .SetLoops(-1);
        // Warm past a whole loop of the sequence: a path's first run may load types, which allocates
        // on this thread only when no other test loaded them first.
        rig.Frames(130, 1f / 60f);

        Assert.Equal(0, SteadyAllocation.Bytes(() => rig.Frames(100, 1f / 60f)));
        // 20 alpha tweens, 20 scale tweens and the sequence; the tween inside the sequence is not
        // counted.
        Assert.Equal(41, rig.Tweens.ActiveCount);
        Assert.True(ticks > 0);
    }

    [Fact]
    public void AStreamOfShortTweensAllocatesNothingOnceWarm()
    {
        var rig = new TweenRig();
        var label = rig.AddFader();
        var completed = 0;
        // Made once, outside the frame, as a capturing lambda written inside it would allocate a
        // delegate on each call and spoil the measurement.
        Action onComplete = () => completed++;
        Action tick = () => { };

        void frame()
        {
            rig.Tweens.To(label, Fader.Alpha, 1f, 0.05f).SetEase(Ease.OutBack).OnComplete(onComplete);
            rig.Tweens.Sequence()
                .Append(rig.Tweens.To(label, Fader.Scale, Vector3.One, 0.03f).SetEase(Ease.OutBounce))
                .Join(rig.Tweens.To(label, Fader.Tint, Color.White, 0.03f))
                .AppendInterval(0.02f)
                .AppendCallback(tick);
            rig.Tweens.DelayedCall(0.04f, tick, useRealTime: true);
            rig.Frames(1, 1f / 60f);
        }

        for (var i = 0; i < 100; i++) frame();
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++) frame();
        }));
        // Warm-up and measurement start at least 200 alpha tweens. Each lasts 0.05 s, about three
        // frames, so only the last few may be unfinished.
        Assert.True(completed > 190);
    }
}
