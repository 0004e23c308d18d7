/*
 * Drives the player through a complete viewer stage and reads the result from the figures'
 * animators, the seek slider and the positions of the control bars. Selecting a move decides which
 * figures are shown, starts their state and slides the controls in; the stances instead put the
 * controls away. Times are normalized, so 1 is one whole clip, and 60 stage steps make one second.
 * Several tests step 60 frames first, because the controls can be pressed only once they have slid
 * in.
 */
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine.Animation;
using Korvo.Engine.UI;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

/// <summary>Playing, pausing, speed, looping with the seek slider, scrubbing, model activation and the stances.</summary>
public sealed class PlaybackTests : AppTestBase
{
    /// <summary>
    /// One name serves for the state and the titles; the models are a comma-separated list of the
    /// figures to show.
    /// </summary>
    private static MoveData move(string name, string models) => new MoveData().Setup(name, name, name, 1, models, "");

    private static Animator animator(ViewerStage stage, int index) => stage.Viewer.Figures[index].Animator;

    /// <summary>
    /// The value may pass 1 for a moment at the end of a clip, so callers take it modulo 1 where
    /// they compare it with the slider.
    /// </summary>
    private static float timeOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).NormalizedTime;

    private static float length(ViewerStage stage, string state) => stage.Viewer.Motions[state].Length;

    [Fact]
    public void The_player_starts_paused_with_the_controls_hidden_and_no_state_so_scrubbing_does_nothing()
    {
        var stage = new ViewerStage();

        Assert.False(stage.Player.IsPlaying);
        Assert.False(stage.Player.isShowingAnimatorControls);
        // A hash of 0 stands for no state chosen, which is why the scrub below must leave the time
        // alone.
        Assert.Equal(0, stage.Player.currentAnimationNameHash);
        // -300 is where the bar waits out of view; shown, it stands at 0.
        Assert.Equal(-300f, stage.Viewer.BottomControls.GetChild(0)!.AnchoredPosition.Y);
        Assert.All(stage.Viewer.Figures, f => Assert.Equal(0f, f.Animator.Speed));
        var before = timeOf(animator(stage, 0));

        stage.Player.SetNormalizedAnimationTime(0.5f);
        stage.Step();

        Assert.Equal(before, timeOf(animator(stage, 0)));
        Assert.False(stage.Viewer.PlayButton.ShowsPlaying);
    }

    [Fact]
    public void Selecting_a_state_starts_it_on_the_shown_figures_plays_it_and_pops_the_controls_in()
    {
        var stage = new ViewerStage();
        var bar = stage.Viewer.BottomControls.GetChild(0)!;
        var seen = new List<float>();

        stage.Player.SetAnimation("jab");
        for (var i = 0; i < 30; i++)
        {
            stage.Step();
            // The height is noted in each frame because the slide itself is under test: it starts
            // low, rises above 0 and settles there.
            seen.Add(bar.AnchoredPosition.Y);
        }

        Assert.True(stage.Player.IsPlaying);
        Assert.True(stage.Viewer.PlayButton.ShowsPlaying);
        Assert.Same(stage.Viewer.PlayButton._pauseIcon, stage.Viewer.PlayButton._image!.Sprite);
        Assert.Equal(Animator.StringToHash("jab"), stage.Player.currentAnimationNameHash);
        Assert.Equal("jab", animator(stage, 0).CurrentState!.Name);
        Assert.Null(animator(stage, 1).CurrentState); // hidden figures are left alone
        Assert.Equal(0f, bar.AnchoredPosition.Y, 3);
        Assert.True(seen[0] < -100f, $"first frame at {seen[0]}");
        Assert.Contains(seen, y => y > 0f); // the curve overshoots a little
        Assert.Equal(0f, stage.Viewer.RotationControls.GetChild(0)!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_move_shows_exactly_the_figures_it_lists_and_an_empty_list_changes_none()
    {
        var stage = new ViewerStage();
        var figures = stage.Viewer.Figures;

        stage.Player.SetAnimation(move("jab_parry", "fighter1,fighter2"));
        Assert.Equal([true, true, false], figures.Select(f => f.Root.ActiveSelf));
        // Both figures are in the state of the same name, but the second animator plays another
        // clip for it.
        Assert.Equal("jab_parry_partner", animator(stage, 1).CurrentState!.Clip.Name); // the partner's side

        // Going from a pair to the third figure alone shows that figures missing from the list are
        // hidden, not just listed ones shown.
        stage.Player.SetAnimation(move("jab", "shadow1"));
        Assert.Equal([false, false, true], figures.Select(f => f.Root.ActiveSelf));

        stage.Player.SetAnimation(new MoveData()); // no models listed
        Assert.Equal([false, false, true], figures.Select(f => f.Root.ActiveSelf));
    }

    [Fact]
    public void The_player_loops_the_state_and_the_seek_slider_follows()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("jab");
        var clip = length(stage, "jab");
        var values = new List<float>();

        // Two and a half clip lengths at 60 frames a second pass the end twice; a clip of 1.2 s
        // takes 180 frames.
        var frames = (int)MathF.Ceiling(clip * 2.5f * 60f);
        for (var i = 0; i < frames; i++)
        {
            stage.Step();
            values.Add(stage.Viewer.SeekSlider.NormalizedValue);
            // One frame may overshoot the end before the time wraps, which for a clip of 1.2 s is
            // about 0.014.
            Assert.InRange(timeOf(animator(stage, 0)), 0f, 1f + 1f / 60f / clip + 1e-4f);
        }

        Assert.Equal(timeOf(animator(stage, 0)) % 1f, stage.Viewer.SeekSlider.NormalizedValue, 3);
        var wraps = 0;
        for (var i = 1; i < values.Count; i++)
            if (values[i] < values[i - 1]) wraps++;
        Assert.Equal(2, wraps);
    }

    [Fact]
    public void With_no_figure_shown_the_slider_stays_at_the_start()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("jab");
        // The slider has to leave the start first, or the zero below would prove nothing.
        stage.Step(10);
        foreach (var f in stage.Viewer.Figures) f.Root.SetActive(false);

        stage.Step(3);

        Assert.Equal(0f, stage.Viewer.SeekSlider.NormalizedValue);
    }

    [Fact]
    public void A_speed_set_while_paused_waits_for_the_next_play()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("train04");
        stage.Player.IsPlaying = false;
        var paused = timeOf(animator(stage, 0));

        stage.Player.SetAnimationSpeed(0.5f);
        stage.Step(30);
        Assert.Equal(paused, timeOf(animator(stage, 0)));
        // While paused the animator's own speed stays 0; the chosen speed is held by the player
        // and applied on resuming.
        Assert.Equal(0f, animator(stage, 0).Speed);

        stage.Player.IsPlaying = true;
        stage.Step(60);
        Assert.Equal(0.5f, animator(stage, 0).Speed);
        // Sixty frames at half speed play 0.5 s of the clip, counted from the very place where it
        // was paused.
        Assert.Equal(paused + 0.5f / length(stage, "train04"), timeOf(animator(stage, 0)), 3);
        Assert.All(stage.Viewer.Figures, f => Assert.Equal(0.5f, f.Animator.Speed)); // hidden ones too
    }

    [Fact]
    public void Scrubbing_works_while_paused_and_while_the_slider_is_held_and_is_ignored_while_running()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("train04");
        stage.Step(60); // the controls are in
        var slider = stage.Viewer.SeekSlider;

        slider.NormalizedValue = 0.8f; // while running: ignored, the slider follows the animation again
        stage.Step();
        // After one second of play the time is still well below 0.8, so the upper bound tells a
        // followed scrub from an ignored one.
        Assert.InRange(timeOf(animator(stage, 0)), 0f, 0.3f);
        Assert.Equal(timeOf(animator(stage, 0)), slider.NormalizedValue, 3);

        // Held: the figures stand still at the scrubbed place and go on from there when it is let go.
        var track = slider.HandleRect!.Parent!.ScreenRect;
        // The handle's parent is the track, so 0.6 of its width is the normalized time 0.6.
        stage.Press(new Vector2(track.X + track.Width * 0.6f, track.Y + track.Height / 2f));
        // Holding the slider stops the animators without pausing the player, so letting go needs
        // no play command.
        Assert.True(stage.Player.IsPlaying);
        Assert.Equal(0f, animator(stage, 0).Speed);
        Assert.Equal(0.6f, timeOf(animator(stage, 0)), 2);
        // Another tenth of the track moves the time from 0.6 to 0.7.
        stage.MoveBy(new Vector2(track.Width * 0.1f, 0f), 5);
        Assert.Equal(0.7f, timeOf(animator(stage, 0)), 2);
        stage.Release();
        Assert.Equal(1f, animator(stage, 0).Speed);
        stage.Step(30);
        // Half a second at full speed, counted from where the slider was let go.
        Assert.Equal(0.7f + 0.5f / length(stage, "train04"), timeOf(animator(stage, 0)), 2);

        stage.Player.IsPlaying = false;
        stage.Player.SetNormalizedAnimationTime(0.25f);
        stage.Step();
        Assert.Equal(0.25f, timeOf(animator(stage, 0)), 3);
    }

    [Fact]
    public void The_default_stance_shows_the_trainee_paused_in_the_workout_stance_facing_the_default_way()
    {
        var stage = new ViewerStage();
        // Two figures, a playing move and a turned, tilted platform are set up first, so that each
        // thing the stance resets starts out different.
        stage.Player.SetAnimation(move("jab_parry", "fighter1,fighter2"));
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(-30f, 50f), 5);
        stage.Release();

        stage.Player.SetDefaultStance();
        stage.Step(60);

        Assert.Equal([true, false, false], stage.Viewer.Figures.Select(f => f.Root.ActiveSelf));
        Assert.Equal("kick01", animator(stage, 0).CurrentState!.Name);
        Assert.False(stage.Player.IsPlaying);
        Assert.False(stage.Player.isShowingAnimatorControls);
        Assert.Equal(-300f, stage.Viewer.BottomControls.GetChild(0)!.AnchoredPosition.Y);
        Assert.Equal(stage.DefaultRotation, Engine.Rendering3D.Transform3D.Of(stage.Viewer.Platform.Root).Rotation);
        // The tilt is kept around 360 rather than 0, so 360 means upright.
        Assert.Equal(360f, stage.Player.CurrentTilt);
    }

    [Fact]
    public void The_rest_stance_shows_the_second_figure_resting_turned_120_degrees_playing_with_the_controls_away()
    {
        var stage = new ViewerStage();
        // Turned and tilted by hand first: the stance's rotation is absolute, not from where the platform stood.
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(200f, 150f), 8);
        stage.Release();

        // No move was selected before, so the stance must start the animation by itself.
        stage.Player.SetRestStance();
        stage.Step(60); // a pop-in that had started must not bring the controls back

        var rotation = Engine.Rendering3D.Transform3D.Of(stage.Viewer.Platform.Root).Rotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 120f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.99999f, $"{rotation} is not 120 degrees about the world's up axis");
        Assert.Equal(0f, stage.PlatformLeanTowardsCamera, 3);
        Assert.Equal([false, true, false], stage.Viewer.Figures.Select(f => f.Root.ActiveSelf));
        Assert.Equal("Resting", animator(stage, 1).CurrentState!.Name);
        Assert.True(stage.Player.IsPlaying);
        Assert.False(stage.Player.isShowingAnimatorControls);
        Assert.Equal(-300f, stage.Viewer.BottomControls.GetChild(0)!.AnchoredPosition.Y);
        Assert.Equal(-300f, stage.Viewer.RotationControls.GetChild(0)!.AnchoredPosition.Y);
    }

    /// <summary>
    /// The bottom controls rise by the banner's full height. The rotation controls stay put for 80
    /// and rise by 100 for 100, but by 110 for 150, less than the banner itself.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 100f)]
    [InlineData(150f, 150f, 110f)]
    [InlineData(80f, 80f, 0f)]
    public void Room_for_a_banner_lifts_the_bottom_controls_and_for_a_tall_one_the_rotation_controls(float height, float bottomUp, float rotationUp)
    {
        var stage = new ViewerStage();
        var bottom = stage.Viewer.BottomControls;
        var rotation = stage.Viewer.RotationControls;
        var bottomBefore = bottom.AnchoredPosition;
        var rotationBefore = rotation.AnchoredPosition;

        stage.Player.MakeRoomForAd(true, new Vector2(320f, height));

        Assert.Equal(bottomBefore + new Vector2(0f, bottomUp), bottom.AnchoredPosition);
        Assert.Equal(rotationBefore + new Vector2(0f, rotationUp), rotation.AnchoredPosition);
        // The drag area begins 30 units above the top edge of the bottom controls and so moves up
        // with them.
        var dragBottom = bottom.AnchoredPosition.Y + bottom.SizeDelta.Y + 30f;
        Assert.Equal(new Vector2(0f, dragBottom), stage.Viewer.DragArea.AnchoredPosition);
        // Shrinking by the same amount as the offset keeps the area's top edge where it was.
        Assert.Equal(new Vector2(0f, -dragBottom), stage.Viewer.DragArea.SizeDelta);
        stage.Step();
        var canvasScale = stage.Canvas.ScaleFactor;
        // Canvas units are scaled to pixels and counted down from the top of a screen 1080 high:
        // an offset of 300 at scale 1 puts the bottom edge at 780.
        Assert.Equal(1080f - dragBottom * canvasScale, stage.Viewer.DragArea.ScreenRect.Bottom, 1);

        // The same banner is taken away again, and the positions must return exactly, without a
        // remainder adding up over repeated calls.
        stage.Player.MakeRoomForAd(false, new Vector2(320f, height));

        Assert.Equal(bottomBefore, bottom.AnchoredPosition);
        Assert.Equal(rotationBefore, rotation.AnchoredPosition);
        Assert.Equal(new Vector2(0f, bottom.SizeDelta.Y + 30f), stage.Viewer.DragArea.AnchoredPosition);
    }

    [Fact]
    public void Playback_controls_change_the_speed_and_the_play_button_flips_playing()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("jab");
        stage.Step(60);

        // The speed is looked up by value, so the test does not depend on the order of the speed
        // buttons.
        stage.Viewer.SelectSpeed(Korvo.Scenes.ViewerRig.Speeds.ToList().IndexOf(0.5f));
        Assert.Equal(0.5f, stage.Player.animationSpeed);
        Assert.Equal(0.5f, animator(stage, 0).Speed);

        var play = stage.Viewer.PlayButton.SceneObject.GetRectTransform()!.ScreenRect;
        // Press and release go through the pointer at the button's centre, so its hit area is
        // tested along with its action.
        stage.Press(new Vector2(play.X + play.Width / 2f, play.Y + play.Height / 2f));
        stage.Release();
        Assert.False(stage.Player.IsPlaying);
        Assert.False(stage.Viewer.PlayButton.ShowsPlaying);
        Assert.Same(stage.Viewer.PlayButton._playIcon, stage.Viewer.PlayButton._image!.Sprite);
        Assert.Equal(0f, animator(stage, 0).Speed);

        stage.Player.OnPlayButtonPressed(true); // whoever changes it, the icon follows
        Assert.Same(stage.Viewer.PlayButton._pauseIcon, stage.Viewer.PlayButton._image!.Sprite);
    }
}
