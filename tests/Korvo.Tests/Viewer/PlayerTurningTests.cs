/*
 * Plays pointer drags, taps and releases on a viewer stage and measures how far the platform has
 * turned and tilted. Sideways movement turns it and vertical movement tilts it, and a release that
 * counts as a swipe lets it coast on. The distances are in pixels of a screen 1920 wide unless a
 * test swaps the renderer. Tests that need a platform at rest after a drag step until the coasting
 * is over before they measure.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Input;
using Tarsel.Config;

namespace Korvo.Tests.Viewer;

/// <summary>Turning and tilting the platform with one finger (the mouse), and the inertia after a swipe.</summary>
public sealed class PlayerTurningTests : AppTestBase
{
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, -90f)]
    public void A_drag_over_a_third_of_the_screen_turns_the_platform_by_the_set_angle_the_other_way_when_mirrored(bool southpaw, float turn)
    {
        // The angle is set before the stage starts, so the player already finds it there when it
        // begins.
        var stage = new ViewerStage(beforeStart: v => v.Player.angleToRotatePerThirdScreenWidth = 90f);
        stage.Settings.Southpaw.Value = southpaw;

        // 640 pixels are a third of 1920; starting 320 left of the centre keeps the whole drag
        // around the middle of the area.
        stage.Press(stage.DragCentre - new Vector2(320f, 0f));
        stage.MoveBy(new Vector2(640f, 0f), 16);

        Assert.Equal(turn, stage.PlatformTurn, 1);
        // A purely sideways drag must leave the tilt at its resting value of 360.
        Assert.Equal(360f, stage.Player.CurrentTilt, 3);
    }

    [Fact]
    public void After_the_window_changes_size_a_third_of_its_new_width_still_turns_by_the_set_angle()
    {
        var stage = new ViewerStage(beforeStart: v => v.Player.angleToRotatePerThirdScreenWidth = 90f);
        // The new window is 1200 wide, so a third is 400 pixels. Using the old width, the same
        // drag would turn only 56 degrees.
        stage.Game.Renderer = new Engine.Rendering.HeadlessRenderer(1200, 675);
        stage.Step(2);

        stage.Press(stage.DragCentre - new Vector2(200f, 0f));
        stage.MoveBy(new Vector2(400f, 0f), 16);

        Assert.Equal(90f, stage.PlatformTurn, 1);
    }

    [Fact]
    public void The_near_edge_of_the_platform_follows_the_finger()
    {
        var stage = new ViewerStage();
        var camera = stage.Viewer.Camera;
        var platform = Engine.Rendering3D.Transform3D.Of(stage.Viewer.Platform.Root);
        // A point on the mat's rim nearest the camera (in front of the figures, who face −Z).
        var near = new Vector3(0f, 0f, -2f);
        // The rim point goes through the platform's current matrix, which must be read again after
        // each drag to see where the point has moved.
        var before = camera.WorldToScreenPoint(Vector3.Transform(near, platform.LocalToWorldMatrix));

        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(40f, 0f), 8);
        var afterRight = camera.WorldToScreenPoint(Vector3.Transform(near, platform.LocalToWorldMatrix));
        stage.MoveBy(new Vector2(0f, 40f), 8);
        var afterDown = camera.WorldToScreenPoint(Vector3.Transform(near, platform.LocalToWorldMatrix));

        Assert.True(afterRight.X > before.X + 20f, $"{before.X} → {afterRight.X}");
        // Screen Y grows downwards, so a larger value means the rim followed the finger down.
        Assert.True(afterDown.Y > afterRight.Y, $"{afterRight.Y} → {afterDown.Y}");
    }

    /// <summary>
    /// The tilt rests at 360, so the bounds are 360 - 75 = 285 and 360 + 25 = 385; 3000 pixels go
    /// well past either.
    /// </summary>
    [Theory]
    [InlineData(3000f, 285f, 75f)] // dragging down leans the figures towards the camera (a view from above), by at most 75 degrees
    [InlineData(-3000f, 385f, -25f)] // dragging up leans them away, by at most 25 degrees
    public void The_tilt_stops_at_its_bounds(float down, float tilt, float lean)
    {
        var stage = new ViewerStage();
        // The lean is compared with its starting value, so the camera's own angle does not enter
        // the result.
        var leanBefore = stage.PlatformLeanTowardsCamera;

        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(0f, down), 30);

        Assert.Equal(tilt, stage.Player.CurrentTilt, 3);
        Assert.Equal(lean, stage.PlatformLeanTowardsCamera - leanBefore, 1);
        Assert.Equal(0f, stage.PlatformTurn, 1);
    }

    [Fact]
    public void Two_fingers_freeze_turning()
    {
        var stage = new ViewerStage();
        // The held Control key makes the mouse count as two fingers, and it has to be down before
        // the press.
        stage.Game.Input.SetKey(Key.LeftControl, true);
        stage.Press(stage.DragCentre);

        stage.MoveBy(new Vector2(200f, 0f), 10);

        Assert.Null(stage.Player.FollowedTouch);
        Assert.Equal(0f, stage.PlatformTurn, 3);
    }

    [Fact]
    public void Turning_is_off_while_a_workout_is_being_prepared()
    {
        var stage = new ViewerStage();
        // The state is changed before the press, so the touch begins while turning is already off.
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PRE_START);

        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(200f, 0f), 10);

        Assert.Equal(0f, stage.PlatformTurn, 3);
    }

    [Fact]
    public void A_press_outside_the_drag_area_or_on_a_control_turns_nothing()
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("jab");
        stage.Step(60); // the controls are in
        var button = stage.Viewer.RotateRightButton.RectTransform.ScreenRect;
        var onButton = new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f);
        // The button lies inside the drag area, so the area's bounds alone would accept the press;
        // the control on top has to claim it.
        Assert.True(stage.Viewer.DragArea.ContainsScreenPoint(onButton));

        stage.Press(new Vector2(960f, 1040f)); // the bottom bar, below the drag area
        stage.MoveBy(new Vector2(200f, 0f), 10);
        stage.Release();
        stage.Press(onButton);
        Assert.Null(stage.Player.FollowedTouch);
        stage.MoveBy(new Vector2(200f, 0f), 10);
        stage.Release();

        Assert.Equal(0f, stage.PlatformTurn, 3);
    }

    [Fact]
    public void A_swipe_coasts_on_slowing_down_to_a_stop_and_a_new_touch_stops_it()
    {
        var stage = new ViewerStage();
        stage.Press(stage.DragCentre);
        // Twenty pixels a frame, all in one direction, ends in a clear swipe.
        stage.MoveBy(new Vector2(120f, 0f), 6);
        var released = stage.PlatformTurn;
        stage.Release();

        Assert.True(stage.Player.IsDecelerating);
        stage.Step(10);
        var coasted = stage.PlatformTurn - released;
        Assert.True(coasted > 5f, $"coasted {coasted}");
        stage.Step(10);
        // The turn in the second ten frames alone; both spans are equally long, so a smaller angle
        // means a lower speed.
        var second = stage.PlatformTurn - released - coasted;
        Assert.InRange(second, 0f, coasted); // slower

        stage.Press(stage.DragCentre);
        Assert.False(stage.Player.IsDecelerating);
        var held = stage.PlatformTurn;
        stage.Step(10);
        // The finger rests without moving, so a change here could come only from leftover inertia.
        Assert.Equal(held, stage.PlatformTurn, 3);
        stage.Release();

        var other = new ViewerStage();
        other.Press(other.DragCentre);
        other.MoveBy(new Vector2(120f, 0f), 6);
        other.Release();
        // Ten seconds with no touch: the inertia has to end by itself, not just become small.
        other.Step(600);
        Assert.False(other.Player.IsDecelerating);
    }

    [Fact]
    public void A_release_whose_last_movement_points_back_gives_no_inertia()
    {
        var stage = new ViewerStage();
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(120f, 0f), 6);
        // The drag as a whole still points right by 114 pixels, but its last step goes left, which
        // rules out a swipe.
        stage.MoveBy(new Vector2(-6f, 0f), 1);
        var released = stage.PlatformTurn;
        stage.Release();
        stage.Step(30);

        Assert.False(stage.Player.IsDecelerating);
        Assert.Equal(released, stage.PlatformTurn, 3);
    }

    [Fact]
    public void A_slow_short_drag_within_the_stationary_circle_gives_no_inertia()
    {
        var stage = new ViewerStage();
        stage.Press(stage.DragCentre);
        // One pixel a frame, ending only 20 pixels from the start.
        stage.MoveBy(new Vector2(20f, 0f), 20);
        var released = stage.PlatformTurn;
        stage.Release();
        stage.Step(30);

        // The platform does follow such a small drag; only the coasting is withheld.
        Assert.NotEqual(0f, released);
        Assert.Equal(released, stage.PlatformTurn, 3);
    }

    [Fact]
    public void Coasting_turns_the_other_way_in_southpaw_mode_as_the_drag_did()
    {
        var stage = new ViewerStage();
        stage.Settings.Southpaw.Value = true;
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(120f, 0f), 6);
        var released = stage.PlatformTurn;
        stage.Release();
        stage.Step(10);

        Assert.True(released < 0f);
        // The turn is negative here, so coasting on in the same direction makes it smaller still.
        Assert.True(stage.PlatformTurn < released - 5f, $"{released} → {stage.PlatformTurn}");
    }

    private static void tapWithinOneFrame(ViewerStage stage, Vector2 at)
    {
        stage.Game.Input.SetPointerPosition(at);
        stage.Game.Input.SetPointerButton(Engine.Input.PointerButton.Primary, true);
        // Button down and up both arrive before a frame runs, so a control that only looked at the
        // button's state in the frame would miss the tap. The second step lets the reaction take
        // effect.
        stage.Game.Input.SetPointerButton(Engine.Input.PointerButton.Primary, false);
        stage.Step();
        stage.Step();
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void A_tap_within_one_frame_on_a_turn_button_turns_one_step(bool left, float sign)
    {
        var stage = new ViewerStage();
        stage.Player.SetAnimation("jab");
        stage.Step(60); // the controls are in
        var button = (left ? stage.Viewer.RotateLeftButton : stage.Viewer.RotateRightButton).RectTransform.ScreenRect;

        tapWithinOneFrame(stage, new Vector2(button.X + button.Width / 2f, button.Y + button.Height / 2f));

        Assert.Equal(sign * Korvo.Scenes.ViewerRig.ROTATION_STEP, stage.PlatformTurn, 2);
    }

    [Fact]
    public void A_double_tap_on_the_view_turns_and_tilts_back_to_the_moves_view_and_a_lone_tap_does_not()
    {
        var stage = new ViewerStage();
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(150f, 120f), 8);
        stage.Release();
        stage.Step(90); // the coasting is over
        var turned = stage.PlatformTurn;
        // Makes sure there is a turn to undo, or the return to 0 at the end would prove nothing.
        Assert.NotEqual(0f, turned, 1);

        tapWithinOneFrame(stage, stage.DragCentre);
        stage.Step(40); // too late for a second tap to pair with it
        tapWithinOneFrame(stage, stage.DragCentre);
        Assert.Equal(turned, stage.PlatformTurn, 2);

        // The third tap comes a few frames after the second and 4 pixels beside it, near enough in
        // time and place to pair with it.
        stage.Step(6);
        tapWithinOneFrame(stage, stage.DragCentre + new Vector2(4f, 0f));
        Assert.Equal(0f, stage.PlatformTurn, 2);
        Assert.Equal(360f, stage.Player.CurrentTilt);
    }

    [Fact]
    public void A_move_with_a_view_of_its_own_turns_to_it_and_moves_of_one_view_keep_the_users_turn()
    {
        var stage = new ViewerStage();
        var single = new Korvo.Catalogue.MoveData().Setup("jab", "Jab", "Jab", 1, "fighter1", "");
        // Only this move carries a view of its own, at 90 degrees; the others share the default
        // one.
        var pair = new Korvo.Catalogue.MoveData().Setup("jab_parry", "Parry", "Parry", 2, "fighter1,fighter2", "").WithView(90f);

        stage.Player.SetAnimation(single);
        stage.Press(stage.DragCentre);
        stage.MoveBy(new Vector2(100f, 0f), 5);
        stage.Release();
        // The coasting must be over, or the platform would still be moving when the turn is noted
        // and compared.
        stage.Step(90);
        var turned = stage.PlatformTurn;
        stage.Player.SetAnimation(new Korvo.Catalogue.MoveData().Setup("cross", "Cross", "Cross", 1, "fighter1", ""));
        Assert.Equal(turned, stage.PlatformTurn, 2);

        stage.Player.SetAnimation(pair);
        var rotation = Engine.Rendering3D.Transform3D.Of(stage.Viewer.Platform.Root).Rotation;
        // The view is an absolute angle: the result is 90, not 90 on top of the user's turn.
        Assert.Equal(90f, Angles.AboutAxis(rotation, Vector3.UnitY), 2);

        stage.Player.SetAnimation(single);
        Assert.Equal(0f, stage.PlatformTurn, 2); // back at the default view
    }

    /// <summary>
    /// The square of 1e20 is already beyond the float range, and 3e38 is close to its limit, so
    /// ordinary length or angle sums would give infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(1e20f, 0f)]
    [InlineData(-1e20f, 1e20f)]
    [InlineData(3e38f, 0f)]
    public void A_drag_of_absurd_length_leaves_the_platform_finite_and_the_next_drag_turns_it_as_usual(float dx, float dy)
    {
        var stage = new ViewerStage(beforeStart: v => v.Player.angleToRotatePerThirdScreenWidth = 90f);
        stage.Press(stage.DragCentre);
        // The pointer jumps there in a single frame, so the whole distance arrives as one delta.
        stage.Game.Input.SetPointerPosition(stage.DragCentre + new Vector2(dx, dy));
        stage.Step();
        stage.Release();
        // Two seconds of frames let a coasting with an absurd speed show itself before the
        // rotation is checked.
        stage.Step(120);

        var platform = Engine.Rendering3D.Transform3D.Of(stage.Viewer.Platform.Root);
        var q = platform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"rotation {q}");
        Assert.Equal(1f, q.Length(), 3);
        Assert.True(float.IsFinite(stage.Player.CurrentTilt));

        stage.Press(stage.DragCentre - new Vector2(320f, 0f));
        stage.MoveBy(new Vector2(640f, 0f), 16);
        // The platform may stand at any angle after the first drag, so the second is measured
        // relative to the rotation noted before it.
        Assert.Equal(90f, Angles.AboutAxis(Quaternion.Inverse(q) * platform.Rotation, Vector3.UnitY), 1);
    }
}
