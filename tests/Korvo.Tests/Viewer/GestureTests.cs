/*
 * Checks how a touch is classed as stationary or as a swipe, how its speed is worked out, and how
 * steady turning respects the southpaw setting. xUnit builds the class anew for a test case, so
 * the constructor gives each case its own game and preference store. Touches are made by hand and
 * moved by a helper that runs a frame before each point, so time and distance grow together. The
 * screen density has to be set before a threshold is first read, because the thresholds are then
 * kept.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Timing;
using Korvo.Tests.Support;
using Korvo.Viewer;
using Tarsel.Config;

namespace Korvo.Tests.Viewer;

public sealed class GestureTests : AppTestBase
{
    private readonly MemoryPreferences _preferences = new();
    private readonly Game _game;
    private readonly UserSettings _settings;

    public GestureTests()
    {
        AppRuntime.Install(_preferences, TestServices.Facts);
        // The services read the same preference store the runtime was given, and the settings
        // object comes out here so a test can flip southpaw.
        _game = new Game(services: TestServices.Create(_preferences, out _settings));
        AppRuntime.InstallGame(_game);
    }

    private TouchInfo touchAt(Vector2 start) => new(_game.Time, start, 0);

    /// <summary>Moves the finger to each point in turn, one frame of 1/60 s apart, as the player does.</summary>
    private void moveThrough(TouchInfo touch, params Vector2[] points)
    {
        foreach (var p in points)
        {
            // The frame runs before the move, so n points take n/60 s, and the delta must be taken
            // before the current position is overwritten.
            _game.RunFrame(1f / 60f);
            touch.deltaPosition = p - touch.currentPosition;
            touch.currentPosition = p;
        }
    }

    [Theory]
    [InlineData(480f, 48f)]
    [InlineData(320f, 32f)]
    [InlineData(0f, 32f)] // no density reported: 320 dpi
    [InlineData(96f, 9.6f)]
    public void The_stationary_limit_is_a_tenth_of_an_inch_of_the_screen(float reportedDpi, float pixels)
    {
        _game.Input.Screen.ReportedDpi = reportedDpi;

        Assert.Equal(pixels, GestureUtility.MAX_STATIONARY_DISTANCE_PIXELS, 3);
        Assert.Equal(0f, GestureUtility.MIN_DRAG_SPEED_FOR_SWIPE_PIXELS);
    }

    [Fact]
    public void The_thresholds_are_worked_out_once_per_run()
    {
        // 480 dpi gives 48 pixels; working the limit out again at 160 dpi would give 16.
        _game.Input.Screen.ReportedDpi = 480f;
        GestureUtility.Initialize();
        _game.Input.Screen.ReportedDpi = 160f;
        GestureUtility.Initialize();

        Assert.Equal(48f, GestureUtility.MAX_STATIONARY_DISTANCE_PIXELS, 3);
    }

    [Theory]
    [InlineData(40f, 10f, true)] // out of the circle, last movement along the drag
    [InlineData(40f, -10f, false)] // the last movement went back against the drag
    [InlineData(30f, 10f, false)] // never left the tenth of an inch
    public void A_swipe_leaves_the_stationary_circle_and_ends_moving_its_own_way(float reach, float lastStep, bool swipe)
    {
        _game.Input.Screen.ReportedDpi = 320f;
        var touch = touchAt(new Vector2(500f, 500f));
        // The point before the last is chosen so the final step has the wanted sign: reach 40 with
        // step -10 goes 525, 550, 540, while step 10 goes 515, 530, 540. The limit at 320 dpi is
        // 32 pixels.
        var beforeLast = lastStep > 0f ? reach - lastStep : reach + MathF.Abs(lastStep);
        moveThrough(touch, new Vector2(500f + beforeLast / 2f, 500f), new Vector2(500f + beforeLast, 500f), new Vector2(500f + reach, 500f));

        Assert.Equal(swipe, GestureUtility.TouchWasSwipe(touch));
    }

    [Fact]
    public void A_finger_that_left_the_stationary_circle_is_never_stationary_again()
    {
        _game.Input.Screen.ReportedDpi = 320f;
        var touch = touchAt(new Vector2(100f, 100f));
        moveThrough(touch, new Vector2(120f, 100f));
        Assert.True(touch.IsStationary);

        // Goes 40 pixels out, past the limit of 32, then back to 1 pixel from the start, so
        // distance alone would call it stationary.
        moveThrough(touch, new Vector2(140f, 100f), new Vector2(101f, 100f));

        Assert.False(touch.IsStationary);
        Assert.False(GestureUtility.TouchWasSwipe(touch));
    }

    [Fact]
    public void Speed_and_direction_describe_the_whole_drag()
    {
        var touch = touchAt(new Vector2(0f, 0f));
        // Thirty frames are 0.5 s and the drag is 300 pixels long (180 by 240), hence 600 pixels a
        // second overall and 360 across.
        for (var i = 1; i <= 30; i++) moveThrough(touch, new Vector2(6f * i, 8f * i));

        Assert.Equal(new Vector2(180f, 240f), touch.direction);
        Assert.Equal(0.5f, touch.TimeSinceStarted, 3);
        Assert.Equal(600f, touch.speed, 1);
        Assert.Equal(360f, touch.horizontalSpeed, 1);
        // The vector has length 5, yet the result is the plain 600: only its direction counts. The
        // next one is perpendicular to the drag and gives zero.
        Assert.Equal(600f, touch.getSpeedInDirection(new Vector3(3f, 4f, 0f)), 1);
        Assert.Equal(0f, touch.getSpeedInDirection(new Vector3(-4f, 3f, 0f)), 1);
    }

    [Fact]
    public void A_touch_with_no_time_behind_it_has_no_speed_and_is_no_swipe()
    {
        var touch = touchAt(Vector2.Zero);
        // No frame runs, so the elapsed time is zero and the speed must not become a division by
        // zero.
        touch.deltaPosition = new Vector2(100f, 0f);
        touch.currentPosition = new Vector2(100f, 0f);

        Assert.Equal(0f, touch.speed);
        Assert.False(GestureUtility.TouchWasSwipe(touch));
    }

    [Fact]
    public void Turning_steadily_follows_the_speed_set_and_turns_the_other_way_in_southpaw_mode()
    {
        var platform = _game.CreateObject("Platform");
        var turning = platform.AddComponent<PlatformRotationBehaviour>();
        _settings.Southpaw.Value = true;
        turning.SetRotationSpeed(20f);
        _settings.Southpaw.Value = false; // read at the call, not later
        turning.SetRotating(true);

        // Sixty frames make one second, so a speed of -20 turns the platform by -20 degrees.
        for (var i = 0; i < 60; i++) _game.RunFrame(1f / 60f);

        Assert.Equal(-20f, turning.rotationSpeed);
        Assert.Equal(-20f, Angles.AboutAxis(Transform3D.Of(platform).Rotation, Vector3.UnitY), 1);
        turning.SetRotating(false);
        _game.RunFrame(1f / 60f);
        Assert.Equal(-20f, Angles.AboutAxis(Transform3D.Of(platform).Rotation, Vector3.UnitY), 1);
    }
}
