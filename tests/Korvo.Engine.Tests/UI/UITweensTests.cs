/*
 * Checks the one-line tween calls on canvas groups, images and rect transforms: their values
 * midway and at the end, and how easing, unscaled time and killing by target affect them. Time
 * moves only through the frames helper, which runs the game with a fixed step, so the progress at
 * each assertion can be worked out by hand.
 */
using System.Numerics;
using Korvo.Engine.Tweening;
using Korvo.Engine.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.UI;

public class UITweensTests
{
    /// <summary>
    /// Seconds per frame: five frames are half of a one-second tween.
    /// </summary>
    private const float FRAME = 0.1f;

    [Fact]
    public void Each_one_line_tween_moves_its_value_from_where_it_is_to_the_end_over_the_duration()
    {
        var rig = new UIRig();
        var image = rig.Panel("image", new Vector2(10f, 20f), new Vector2(50f, 50f));
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var faded = rig.Panel("faded", Vector2.Zero, new Vector2(50f, 50f));
        faded.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = image.RectTransform.Add<CanvasGroup>();
        var rt = image.RectTransform;
        var other = rig.Box("other", new Vector2(5f, 0f), new Vector2(10f, 10f));

        group.FadeTo(0f, 1f);
        image.ColorTo(new Color(1f, 0f, 0f, 0.5f), 1f);
        faded.FadeTo(0f, 1f);
        rt.MoveTo(new Vector2(110f, -80f), 1f);
        other.MoveYTo(100f, 1f);
        rt.ScaleTo(3f, 1f);

        // Halfway, x goes from 10 to 60 on its way to 110, and the scale from 1 to 2 on its way to
        // 3.
        frames(rig, 5);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(new Vector2(60f, -30f), rt.AnchoredPosition);
        Assert.Equal(new Vector2(2f, 2f), rt.LocalScale);
        Assert.Equal(new Vector2(5f, 50f), other.AnchoredPosition);
        Assert.Equal(0.5f, faded.Color.A, 3);
        Assert.Equal(0.2f, faded.Color.R, 3);

        // Eleven frames in all, one more than needed, so that rounding in the summed steps cannot
        // leave a tween just short of its end.
        frames(rig, 6);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), faded.Color);
        Assert.Equal(new Vector2(110f, -80f), rt.AnchoredPosition);
        Assert.Equal(new Vector2(5f, 100f), other.AnchoredPosition);
        Assert.Equal(new Vector2(3f, 3f), rt.LocalScale);
        Assert.Equal(0, rig.Game.Tweens().ActiveCount);
    }

    [Fact]
    public void The_returned_tween_takes_an_ease_and_real_time_and_killing_by_its_target_stops_it()
    {
        var rig = new UIRig();
        var rt = rig.Box("box", Vector2.Zero, new Vector2(10f, 10f));
        var group = rt.Add<CanvasGroup>();
        rig.Game.Time.TimeScale = 0f;

        // SetUpdate(true) lets this tween run on real time while the time scale is 0; the fade
        // below lacks it and stands still.
        var move = rt.MoveTo(new Vector2(100f, 0f), 1f).SetEase(Ease.InQuad).SetUpdate(true);
        group.FadeTo(0f, 1f);
        frames(rig, 5);

        // InQuad squares the progress: 0.5 × 0.5 × 100 = 25.
        Assert.Equal(25f, rt.AnchoredPosition.X, 3);
        Assert.Equal(1f, group.Alpha); // scaled time stands still
        Assert.Same(rt, move.Target);

        // One tween is killed, as the fade has the group as its target, not the transform, though
        // both sit on the same object.
        Assert.Equal(1, rig.Game.Tweens().Kill(rt));
        frames(rig, 5);
        Assert.False(move.IsActive);
        Assert.Equal(25f, rt.AnchoredPosition.X, 3);
        Assert.True(rig.Game.Tweens().IsTweening(group));
    }

    private static void frames(UIRig rig, int count)
    {
        for (var i = 0; i < count; i++) rig.Game.RunFrame(FRAME);
    }
}
