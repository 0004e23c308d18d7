/*
 * Drives the viewer's controls with simulated pointer and key input on a headless 1920 by 1080
 * game. The constructor installs that game in AppRuntime and creates the canvas; box() and
 * fullScreenRig() build the controls, and press() moves the pointer and sets the button. Input is
 * followed by steps of the host, after which the tests read clicks, positions, scales or canvas
 * states. The host starts with frames of a millisecond for precise timing, and the full-screen and
 * gesture tests switch to longer ones. Canvas switching is driven through the shared
 * KorvoState.Machine instead.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

/// <summary>The hold-down button, the seek slider's press callbacks, the full-screen toggle and the canvas switch.</summary>
public sealed class ControlTests : AppTestBase
{
    /// <summary>
    /// The renderer's size fixes the pixel numbers expected below. The dummy analytics service is
    /// registered because a test calls GoFullScreen with logging on.
    /// </summary>
    private readonly Game _game = new(new HeadlessRenderer(1920, 1080),
        new Microsoft.Extensions.DependencyInjection.ServiceCollection()
            .AddSingleton<TarselAnalytics.IAnalyticsService>(new TarselAnalytics.DummyAnalyticsService()).BuildServiceProvider());
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;

    public ControlTests()
    {
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", "", ""));
        AppRuntime.InstallGame(_game);
        // One millisecond a frame lets click times be compared to within a few thousandths of a
        // second.
        _host = new HeadlessHost(_game, 0.001f);
        _canvas = _game.CreateCanvas("Canvas");
    }

    /// <summary>
    /// Anchoring to the canvas's zero corner makes the centre a plain canvas coordinate, so a test
    /// can hand the same point to press().
    /// </summary>
    private RectTransform box(string name, Vector2 centre, Vector2 size)
    {
        var rt = _canvas.RectTransform.CreateChild(name);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        rt.Add<Image>();
        return rt;
    }

    /// <summary>
    /// Also serves as a drag: calling it again with down still true moves the pointer while the
    /// button stays held. Canvas point (200, 200) becomes window point (200, 880).
    /// </summary>
    private void press(Vector2 canvasPoint, bool down)
    {
        // The canvas is 1920 × 1080 units on a window of the same pixels; pixels grow downwards.
        _game.Input.SetPointerPosition(new Vector2(canvasPoint.X, 1080f - canvasPoint.Y));
        _game.Input.SetPointerButton(PointerButton.Primary, down);
    }

    [Fact]
    public void Holding_a_hold_down_button_repeats_its_click_sooner_and_sooner_down_to_a_floor()
    {
        var button = box("Button", new Vector2(200f, 200f), new Vector2(100f, 100f)).Add<Button>();
        button.SceneObject.AddComponent<HoldDownButton>();
        var clicks = new List<double>();
        button.OnClick.AddListener(() => clicks.Add(_game.Time.Time));
        _host.Step(2);

        press(new Vector2(200f, 200f), true);
        _host.Step();
        // Repeat times are measured from the frame that took in the press, not from the start of
        // the game.
        var pressedAt = _game.Time.Time;
        // Three seconds are enough to reach the floor: intervals shrinking by 5% from 0.2 s fall
        // below 0.08 s after 18 repeats, about 2.4 s into the hold.
        _host.StepSeconds(3.0);
        press(new Vector2(200f, 200f), false);
        _host.Step();
        var atRelease = clicks.Count;
        _host.StepSeconds(1.0);

        Assert.Equal(atRelease, clicks.Count); // nothing after the release
        var repeats = clicks.Take(atRelease - 1).Select(t => t - pressedAt).ToList(); // the last is the button's own click
        // Each wait is 0.95 of the one before: 0.2, 0.19, 0.1805 and 0.1715 s, which add up to the
        // times listed.
        Assert.Equal([0.2, 0.39, 0.5705, 0.742], repeats.Take(4).Select(t => Math.Round(t, 2)).ToList(), new RoundedEquality());
        var intervals = repeats.Zip(repeats.Skip(1), (a, b) => b - a).ToList();
        for (var i = 1; i < intervals.Count; i++)
        {
            // The allowance of 0.002 s is two frames, because a click can only land on a frame
            // boundary.
            Assert.True(intervals[i] <= intervals[i - 1] + 0.002, $"interval {i} grew");
            Assert.True(intervals[i] >= 0.08 - 0.002, $"interval {i} is {intervals[i]}");
        }
        Assert.Equal(0.08, intervals[^1], 2);
    }

    /// <summary>
    /// Accepts a difference of 0.006, which covers the up to 0.005 lost by rounding the measured
    /// times to two decimals.
    /// </summary>
    private sealed class RoundedEquality : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) <= 0.006;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(double value) => 0;
    }

    [Fact]
    public void A_tap_shorter_than_the_delay_gives_only_the_buttons_own_click()
    {
        var button = box("Button", new Vector2(200f, 200f), new Vector2(100f, 100f)).Add<Button>();
        button.SceneObject.AddComponent<HoldDownButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step(2);

        press(new Vector2(200f, 200f), true);
        // 0.15 s ends before the first repeat, due at 0.2 s, so the one click counted comes from
        // the release.
        _host.StepSeconds(0.15);
        press(new Vector2(200f, 200f), false);
        _host.StepSeconds(1.0);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_seek_slider_reports_a_press_before_it_moves_and_its_end_after_the_release()
    {
        var rt = box("Slider", new Vector2(960f, 500f), new Vector2(1000f, 60f));
        var handle = rt.CreateChild("Handle");
        handle.SizeDelta = new Vector2(20f, 20f);
        var slider = rt.Add<MySlider>();
        slider.HandleRect = handle;
        var events = new List<string>();
        slider.OnValueChanged.AddListener(v => events.Add($"value {v:0.0}"));
        // Records the slider's value at the moment of the callback; 0.0 shows that the press is
        // reported before the handle jumps.
        slider.OnDragBegan = _ => events.Add($"began at {slider.NormalizedValue:0.0}");
        slider.OnDragEnded = () => events.Add("ended");
        _host.Step(2);

        // The slider spans x from 460 to 1460, so a press at 1260 lands at 800 / 1000 = 0.8.
        press(new Vector2(960f + 300f, 500f), true);
        _host.Step();
        press(new Vector2(960f + 300f, 500f), false);
        _host.Step();

        Assert.Equal(["began at 0.0", "value 0.8", "ended"], events);

        // Both callbacks are optional: with neither set, a press at 660 must still move the slider
        // to 200 / 1000 = 0.2.
        slider.OnDragBegan = null;
        slider.OnDragEnded = null;
        press(new Vector2(960f - 300f, 500f), true);
        _host.Step();
        press(new Vector2(960f - 300f, 500f), false);
        _host.Step();
        Assert.Equal(0.2f, slider.NormalizedValue, 2);
    }

    /// <summary>
    /// Builds a layout split at 33% of the width, with the menu on the left and the title, bottom
    /// controls and camera view on the right. The toggle and both icons exist before MaximizeToggle
    /// is added, and its references are filled in by then.
    /// </summary>
    private (MaximizeToggle Maximize, Toggle Toggle, RectTransform Menu, RectTransform Title, RectTransform Bottom, Camera Camera, RectTransform Left) fullScreenRig()
    {
        var menu = _canvas.RectTransform.CreateChild("Menu");
        menu.AnchorMin = Vector2.Zero;
        menu.AnchorMax = new Vector2(0.33f, 1f);
        var title = _canvas.RectTransform.CreateChild("Title");
        title.AnchorMin = new Vector2(0.33f, 1f);
        title.AnchorMax = Vector2.One;
        var bottom = _canvas.RectTransform.CreateChild("Bottom");
        bottom.AnchorMin = new Vector2(0.33f, 0f);
        bottom.AnchorMax = new Vector2(1f, 0f);
        var left = _canvas.RectTransform.CreateChild("Left");
        left.AnchoredPosition = new Vector2(0f, 250f);
        var camera = _game.CreateObject("Camera").AddComponent<Camera>();
        camera.Rect = new ViewportRect(0.33f, 0f, 1f, 1f);
        var rt = box("FullScreen", new Vector2(1800f, 1000f), new Vector2(80f, 80f));
        var background = rt.CreateChild("Background");
        var maximiseIcon = rt.CreateChild("MaximiseIcon");
        var minimiseIcon = rt.CreateChild("MinimiseIcon");
        minimiseIcon.SceneObject.SetActive(false);
        var toggle = rt.Add<Toggle>();
        var maximize = rt.SceneObject.AddComponent(new MaximizeToggle
        {
            _menuPanel = menu, _titleBar = title, _bottomControls = bottom, _leftRotationButton = left, _camera = camera,
            _background = background.SceneObject, _maximizeIcon = maximiseIcon.SceneObject, _minimizeIcon = minimiseIcon.SceneObject,
        });
        // Replaces the constructor's one-millisecond frames with ordinary ones for the animation,
        // and the two steps let the rig settle before a test touches it.
        _host.FrameTime = 1f / 60f;
        _host.Step(2);
        return (maximize, toggle, menu, title, bottom, camera, left);
    }

    [Fact]
    public void The_full_screen_toggle_slides_the_menu_away_and_widens_the_view_then_back()
    {
        var (maximize, toggle, menu, title, bottom, camera, left) = fullScreenRig();

        press(new Vector2(1800f, 1000f), true);
        _host.Step();
        press(new Vector2(1800f, 1000f), false);
        _host.Step();
        Assert.True(toggle.IsOn);
        Assert.False(maximize.FullScreen); // the old value until the animation is over
        Assert.True(maximize.IsAnimating);
        _host.StepSeconds(0.4);

        Assert.True(maximize.FullScreen);
        // The menu is 0.33 × 1920 = 633.6 units wide, so a shift of 645 takes it wholly past the
        // left edge. The rotation button travels the same distance and keeps its height of 250.
        Assert.Equal(new Vector2(-645f, 0f), menu.AnchoredPosition);
        Assert.Equal(new Vector2(-645f, 250f), left.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 1f), title.AnchorMin);
        Assert.Equal(new PixelRect(0, 0, 1920, 1080), camera.Rect.ToPixels(1920, 1080));
        Assert.Equal(0f, bottom.AnchorMin.X);
        Assert.False(maximize.SceneObject.FindChild("MaximiseIcon")!.ActiveSelf);
        Assert.True(maximize.SceneObject.FindChild("MinimiseIcon")!.ActiveSelf);

        var changes = 0;
        // Attached only now, so the count covers the call below and not the press that opened full
        // screen.
        toggle.OnValueChanged.AddListener(_ => changes++);
        maximize.GoFullScreen(false, logToAnalytics: true);
        Assert.False(toggle.IsOn);
        Assert.Equal(0, changes); // shown on the toggle without acting on it again
        _host.StepSeconds(0.4);

        Assert.False(maximize.FullScreen);
        Assert.Equal(Vector2.Zero, menu.AnchoredPosition);
        Assert.Equal(0.33f, title.AnchorMin.X, 4);
        Assert.Equal(0.33f, camera.Rect.X, 4);
        // The left edge, 633.6, rounds to 634, which leaves 1920 - 634 = 1286 pixels of width.
        Assert.Equal(new PixelRect(634, 0, 1286, 1080), camera.Rect.ToPixels(1920, 1080));
        Assert.Equal(0.33f, bottom.AnchorMin.X, 4);
        Assert.True(maximize.SceneObject.FindChild("MaximiseIcon")!.ActiveSelf);
    }

    [Fact]
    public void At_a_very_low_frame_rate_the_change_still_ends_with_every_part_at_its_place()
    {
        var (maximize, _, menu, _, _, camera, _) = fullScreenRig();
        _host.FrameTime = 0.25f;
        _host.Step(20); // the smoothed frame time settles at a quarter of a second

        maximize.GoFullScreen(true, logToAnalytics: false);
        // Three frames are 0.75 s, longer than the 0.4 s the other test allows, but they give the
        // animation very few steps.
        _host.Step(3);

        // The steps alone fall short at this rate; a menu left half in sight or a view short of the edge would stay so.
        Assert.True(maximize.FullScreen);
        // Compared exactly, since the final position has to be set outright and not merely
        // approached.
        Assert.Equal(-645f, menu.AnchoredPosition.X);
        Assert.Equal(0f, camera.Rect.X);

        maximize.GoFullScreen(false, logToAnalytics: false);
        _host.Step(3);
        Assert.Equal(0f, menu.AnchoredPosition.X);
        Assert.Equal(0.33f, camera.Rect.X, 4);
    }

    [Fact]
    public void Visibility_shows_and_hides_the_toggles_look()
    {
        var (maximize, _, _, _, _, _, _) = fullScreenRig();

        maximize.Visibility(false);
        Assert.False(maximize.SceneObject.FindChild("Background")!.ActiveSelf);
        maximize.Visibility(true);
        Assert.True(maximize.SceneObject.FindChild("Background")!.ActiveSelf);
    }

    [Fact]
    public void A_canvas_switched_off_for_a_workout_stays_off_through_pause_and_resume_and_returns_after()
    {
        var canvas = _game.CreateCanvas("Workout canvas");
        // Only the two named states act on this canvas; pausing and resuming match neither and
        // leave it as it is.
        canvas.SceneObject.AddComponent(new CanvasToggler { _toggleOffAppState = AppStates.WORKOUT_STARTED, _toggleOnAppState = AppStates.UNKOWN });
        var untouched = _game.CreateCanvas("Untouched");
        // A toggler with nothing configured goes through the same state changes and must leave its
        // canvas enabled.
        untouched.SceneObject.AddComponent(new CanvasToggler());
        _host.Step();
        var machine = KorvoState.Machine;

        machine.ChangeToState(AppStates.WORKOUT_STARTED);
        Assert.False(canvas.Enabled);
        machine.ChangeToState(AppStates.WORKOUT_PAUSED);
        machine.ChangeToState(AppStates.WORKOUT_RESUMED);
        Assert.False(canvas.Enabled);
        machine.ChangeToState(AppStates.UNKOWN);
        Assert.True(canvas.Enabled);
        Assert.True(untouched.Enabled);

        // Nothing is asserted after this, so only an exception from the last state change would
        // fail the test. The step comes first to let the destruction take effect.
        _game.Destroy(canvas.SceneObject);
        _host.Step();
        machine.ChangeToState(AppStates.WORKOUT_STARTED); // a destroyed canvas hears nothing
    }

    [Fact]
    public void A_canvas_switch_may_start_off_and_switch_its_object_too()
    {
        var canvas = _game.CreateCanvas("Workout canvas");
        canvas.SceneObject.AddComponent(new CanvasToggler { _toggleOnAppState = AppStates.WORKOUT_STARTED, _turnOffAtStart = true, _toggleGameObject = true });
        _host.Step();
        // Starting off takes a step to show, and with _toggleGameObject set the scene object goes
        // inactive together with the canvas.
        Assert.False(canvas.Enabled);
        Assert.False(canvas.SceneObject.ActiveSelf);

        // The toggler sits on the object it has switched off, so it must hear of state changes
        // even while that object is inactive.
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STARTED);

        Assert.True(canvas.Enabled);
        Assert.True(canvas.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_fingers_pan_and_pinch_an_object_within_its_scale_limits_and_reset_puts_it_back()
    {
        // A round density keeps the pan easy to work out: 200 pixels × 0.3 / 100 = 0.6 units,
        // taking x from 1 to 1.6.
        _game.Input.Screen.ReportedDpi = 100f;
        var target = _game.CreateObject("Target");
        Transform3D.Of(target).LocalPosition = new Vector3(1f, 2f, 3f);
        var handler = _game.CreateObject("Gestures").AddComponent(new GestureHandler { _objectToMove = target, _maxScale = 1.5f });
        _host.FrameTime = 1f / 60f;
        _host.Step();

        // Shift held: the two fingers move together (a pan) by 200 pixels to the right and 100 up.
        _game.Input.SetKey(Key.LeftShift, true);
        press(new Vector2(960f, 540f), true);
        _host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The button is reported down on each pass, so the ten moves of 20 by 10 pixels form
            // one unbroken drag.
            press(new Vector2(960f + 20f * i, 540f + 10f * i), true);
            _host.Step();
        }
        press(new Vector2(1160f, 640f), false);
        _host.Step();
        // Shift is let go before the next gesture, which must be read as a pinch and not as
        // another pan.
        _game.Input.SetKey(Key.LeftShift, false);
        var moved = Transform3D.Of(target).Position;
        Assert.Equal(1f + 200f * 0.3f / 100f, moved.X, 3); // pixels × pan speed / dots per inch
        Assert.Equal(2f + 100f * 0.3f / 100f, moved.Y, 3); // up the screen is up the world
        Assert.Equal(3f, moved.Z);

        // Ctrl held: spreading the fingers far scales up, but no more than the limit.
        _game.Input.SetKey(Key.LeftControl, true);
        press(new Vector2(960f, 540f), true);
        _host.Step();
        // The press has already made the pair of fingers, so Ctrl can go up while the drag
        // continues.
        _game.Input.SetKey(Key.LeftControl, false);
        for (var i = 1; i <= 10; i++)
        {
            press(new Vector2(960f + 40f * i, 540f), true);
            _host.Step();
        }
        press(new Vector2(1360f, 540f), false);
        _host.Step();
        // Spreading by 400 pixels a side asks for more than 1.5, so the scale stops exactly at
        // _maxScale on all three axes.
        Assert.Equal(new Vector3(1.5f), Transform3D.Of(target).LocalScale);

        // Restores the position and scale from before both gestures, not just before the last one,
        // and does so without a step.
        handler.Reset();
        Assert.Equal(new Vector3(1f, 2f, 3f), Transform3D.Of(target).LocalPosition);
        Assert.Equal(Vector3.One, Transform3D.Of(target).LocalScale);
    }
}
