/*
 * Runs the app through SceneDriver or WorkoutStage, or builds a bare game, and reads the outcome
 * in three places. Install method, installer and density land in Global; the graphics device is
 * written to the Performance log channel; and a recording inhibitor tells whether the screen is
 * kept on and for what reason. Clicks are followed by a wait before the result is read, because
 * the app has to advance first.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;
using Korvo.Tests.Training;
using Tarsel.Config;

namespace Korvo.Tests.Core;

/// <summary>The machine's facts as the start stores them, the device disabler, and the screen kept on while training.</summary>
public sealed class DeviceFactsTests : AppTestBase
{
    [Fact]
    public void The_start_stores_how_the_app_was_installed_and_the_screen_s_density()
    {
        // Read before the driver exists, to show that starting the app is what fills the value.
        Assert.Equal("NotSet", Global.INSTALL_METHOD);
        using var app = new SceneDriver();
        Assert.Equal(nameof(InstallMode.Checkout), Global.INSTALL_METHOD);
        Assert.Equal("dotnet build", Global.INSTALLER_NAME);
        // Headless there is no monitor to measure: the usual desktop density, not 0.
        Assert.Equal(96f, Global.DPI);

        // Once the screen reports a density, applying the facts again replaces the fallback of 96
        // with the reported 141.2.
        app.Game.Input.Screen.ReportedDpi = 141.2f;
        StartFacts.Apply(app.Game);
        Assert.Equal(141.2f, Global.DPI);
    }

    [Theory]
    [InlineData("GDI Generic", false)]
    [InlineData("gdi generic", false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("GDI Generic 2", true)]
    public void The_disabler_logs_the_device_and_switches_its_object_off_on_a_listed_renderer(string renderer, bool stays)
    {
        // Each row gets its own folder, which holds the log switch file and serves as both
        // application folders.
        using var folder = new TempFolder();
        // Full logging, so that the channel's plain message is kept.
        File.WriteAllText(folder.File(TarselLog.LOG_ENABLED_FILE), "");
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts("Korvo", "1.0", folder.Path, folder.Path));
        var game = new Engine.Game();
        // The device has to be in place before the component is added, because the check is
        // expected to have run by the time AddComponent returns; no step follows it.
        game.Device.Graphics = new GraphicsDevice(renderer, "1.1.0", "Someone");
        using var log = new LogCapture();
        var parent = game.CreateObject("Heavy");
        var child = game.CreateObject("Effects", parent);

        // The list entry GDI GENERIC matches the first two rows regardless of case, while GDI
        // Generic 2 stays on, so the whole name is compared and not its beginning.
        parent.AddComponent(new AndroidDeviceDisabler { unsupportedGraphicsDeviceNames = ["Software Rasterizer", "GDI GENERIC"] });

        Assert.Equal(stays, parent.ActiveSelf);
        // The child is not switched off itself; it becomes inactive in the hierarchy through its
        // parent.
        Assert.Equal(stays, child.ActiveInHierarchy);
        Assert.Contains(log.Entries, e => e.Channel == "Performance" && e.Message == "DEVICE MODEL: " + renderer + "----1.1.0");
    }

    [Fact]
    public void The_splash_names_the_graphics_device_in_the_performance_log()
    {
        using var folder = new TempFolder();
        // The switch file has to exist before the app starts with this folder, or the message may
        // not be kept.
        File.WriteAllText(folder.File(TarselLog.LOG_ENABLED_FILE), "");
        using var app = SceneDriver.WithSplash(online: false, folder.Path);
        app.Step(2);
        Assert.Contains(TarselLog.Facility.GetCollected(), e => e.Channel == "Performance" && e.Message == "DEVICE MODEL: Null Device----NULL 1.0");
        // Null Device is not treated as unsupported, so the object that carries the check stays
        // active.
        Assert.True(app.Find("DeviceCheck").ActiveSelf);
    }

    [Fact]
    public void The_shipped_device_list_reads_and_a_damaged_one_lists_none_with_a_warning()
    {
        // The warning callback fails the test, so the shipped list must load without a single
        // complaint.
        Assert.Contains("GDI Generic", UnsupportedGraphicsDevices.Load(UnsupportedGraphicsDevices.ShippedPath, m => Assert.Fail(m)));

        using var folder = new TempFolder();
        // An array in place of the object, a number in place of a name, and broken syntax: each
        // must give an empty list and exactly one warning, not an exception.
        foreach (var text in new[] { "[\"GDI Generic\"]", "{\"unsupportedGraphicsDeviceNames\": [1]}", "{ not json" })
        {
            File.WriteAllText(folder.File("d.json"), text);
            var warnings = new List<string>();
            Assert.Empty(UnsupportedGraphicsDevices.Load(folder.File("d.json"), warnings.Add));
            Assert.Single(warnings);
        }
        var missing = new List<string>();
        Assert.Empty(UnsupportedGraphicsDevices.Load(folder.File("none.json"), missing.Add));
        Assert.Single(missing);
    }

    [Fact]
    public void The_screen_stays_on_while_a_move_plays_and_sleeps_again_when_it_stops()
    {
        using var app = new SceneDriver(null, "--scene", "Main");
        // The cast needs the test app to use the recording inhibitor; with another one the test
        // stops here.
        var screen = (RecordingScreenSaverInhibitor)app.Game.ScreenAwake.Inhibitor;
        app.Wait(1);
        Assert.False(screen.IsInhibited);

        // Sections without categories are passed over, since taking the first element of an empty
        // list would throw.
        var category = app.App.Catalogue.Sections.First(s => s.categories.Count > 0).categories[0].name;
        app.Click(category + "_Button");
        app.Wait(0.6);
        app.Click(MenuManager.instance!.MoveButtons[0].SceneObject.Name);
        app.Wait(0.5);
        Assert.True(screen.IsInhibited);
        Assert.Equal(KeepScreenAwake.PLAYING_REASON, screen.Reason);

        // The button toggles: this click pauses the move and lets the screen sleep, and the next
        // one resumes it.
        app.Click("PlayButton");
        app.Wait(0.2);
        Assert.False(screen.IsInhibited);

        app.Click("PlayButton");
        app.Wait(0.2);
        Assert.True(screen.IsInhibited);
        // Minimised: nobody is watching.
        app.Game.SetPaused(true);
        app.Step(2);
        Assert.False(screen.IsInhibited);
        app.Game.SetPaused(false);
        app.Step(2);
        Assert.True(screen.IsInhibited);

        // Quits while the screen is still held on, to show that shutting down releases it.
        app.Quit();
        Assert.False(screen.IsInhibited);
    }

    [Fact]
    public void The_screen_stays_on_through_a_workout_but_not_while_it_is_paused()
    {
        using var stage = new WorkoutStage();
        var screen = (RecordingScreenSaverInhibitor)stage.App.Game.ScreenAwake.Inhibitor;
        stage.Add("one", "jab:30");
        stage.Open("one");
        // Start returns the reference point that RunTo takes, so the check falls inside the
        // running workout.
        var t0 = stage.Start();
        stage.RunTo(t0, 2);
        Assert.True(screen.IsInhibited);
        // A workout gives its own reason, different from the one for a single playing move.
        Assert.Equal(KeepScreenAwake.WORKOUT_REASON, screen.Reason);

        stage.App.Click("WorkoutPauseButton");
        stage.App.Wait(0.3);
        Assert.False(screen.IsInhibited);
        // Stops from the paused state, where the screen may already sleep; stopping must not hold
        // it on again.
        stage.App.Click("WorkoutStopButton");
        stage.App.Wait(0.3);
        // The machine comes to rest in UNKOWN after a stop, not in WORKOUT_STOPPED.
        Assert.Equal(AppStates.UNKOWN, stage.State);
        Assert.False(screen.IsInhibited);
    }
}
