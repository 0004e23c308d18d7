/*
 * Starts the app with different arguments and data folders and checks what it reaches: the main
 * scene, stored preferences, composed addresses, or a refusal with a useful message. Tests go
 * through start(), which creates the app and loads its first scene but runs no frames; those that
 * need the main scene step a headless host afterwards. Preferences and settings are read through
 * statics, so a second start within one test has to reset them first.
 */
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Logging;
using Korvo.Engine.Rendering;
using Korvo.Scenes;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.Scenes;

public sealed class StartUpTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly List<KorvoApp> _apps = [];

    public void Dispose()
    {
        foreach (var app in _apps) app.Dispose();
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>
    /// The app is listed before its first scene loads, so Dispose also reaches one whose loading
    /// threw. Arguments can only follow a renderer, which is why callers without one pass null.
    /// </summary>
    private KorvoApp start(HeadlessRenderer? renderer = null, params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--skip-splash", "--data-dir", _data.Path]);
        var app = KorvoApp.Create(options, renderer);
        _apps.Add(app);
        app.LoadFirstScene();
        return app;
    }

    [Fact]
    public void The_app_goes_from_the_splash_scene_to_the_main_scene_with_the_menu_and_the_version()
    {
        var renderer = new HeadlessRenderer();
        var app = start(renderer);
        Assert.Equal(SceneIndex.SPLASH, app.Game.Scenes.ActiveScene.BuildIndex);

        // Even with the splash skipped, the splash scene is the first one loaded; these frames
        // carry the app on to the main scene.
        new HeadlessHost(app.Game).Step(2);

        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(Korvo.Catalogue.MenuManager.instance);
        var version = app.Game.FindObject("VersionLabel")!.GetComponent<Korvo.Engine.UI.Label>()!;
        Assert.Equal("v. " + KorvoApp.ApplicationVersion, version.Text);
        // The pattern is open at the end, so 1.2.3 and 1.2.3-beta both pass.
        Assert.Matches(@"^\d+\.\d+\.\d+", KorvoApp.ApplicationVersion);
        Assert.True(renderer.DrawCallsLastFrame > 20, $"only {renderer.DrawCallsLastFrame} draw calls");
    }

    [Fact]
    public void Data_lives_in_the_given_folder_and_preferences_survive_an_orderly_quit()
    {
        var app = start();
        AppRuntime.Preferences.SetInt(PP.SFX_ENABLED, 0);
        // No frame runs between the change and the quit, so the value cannot depend on a later
        // frame to be saved.
        app.Game.Quit();

        Assert.Equal(_data.Path, AppRuntime.Facts.PersistentDataPath);
        Assert.Equal(Path.Combine(_data.Path, "cache"), AppRuntime.Facts.TemporaryCachePath);
        Assert.Contains("\"sfx\": 0", File.ReadAllText(Path.Combine(_data.Path, "preferences.json")));

        // With the statics cleared, the second start can get the value only from the file.
        AppStatics.ResetForTests();
        start();
        Assert.False(Global.SFX_ENABLED);
    }

    [Fact]
    public void A_damaged_preferences_file_is_moved_aside_logged_and_the_app_starts_with_defaults()
    {
        // The text breaks off after a readable "sfx": 0, yet sound must come out enabled: nothing
        // is taken from a damaged file.
        File.WriteAllText(Path.Combine(_data.Path, "preferences.json"), "{ \"sfx\": 0, ");
        // Capturing begins before the start, because the file is read and reported during it.
        using var console = new ConsoleCapture();

        var app = start();
        new HeadlessHost(app.Game).Step(2);

        Assert.True(File.Exists(Path.Combine(_data.Path, "preferences.json.damaged.1")));
        Assert.True(Global.SFX_ENABLED);
        Assert.Contains("preferences.json", console.Error);
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_host_override_on_the_command_line_is_composed_into_the_addresses()
    {
        start(null, "--setting", "linkHost=http://127.0.0.1:5080");

        Assert.Equal("http://127.0.0.1:5080/app_web", SettingsScreen.URLs.WWW);
    }

    [Fact]
    public void A_bad_host_override_stops_the_start_with_a_message_naming_the_setting()
    {
        // The host itself is well formed; it is the ftp scheme that has to be refused.
        var e = Assert.Throws<StartException>(() => start(null, "--setting", "newsHost=ftp://news"));
        Assert.Contains("newsHost", e.Message);
    }

    [Fact]
    public void An_unknown_scene_name_stops_the_start_with_a_message()
    {
        var e = Assert.Throws<StartException>(() => start(null, "--scene", "nowhere"));
        Assert.Contains("nowhere", e.Message);
    }

    [Fact]
    public void An_error_in_a_component_goes_to_the_log_and_the_frame_goes_on()
    {
        var app = start();
        var host = new HeadlessHost(app.Game);
        host.Step(2);
        // Capturing starts after the app has settled, so the log holds only what happens from here
        // on.
        using var log = new LogCapture();
        app.Game.CreateObject("Broken").AddComponent<ThrowsInUpdate>();

        // The component throws in Update, and Step must still return normally for the test to go
        // on.
        host.Step(3);

        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("'Broken' (ThrowsInUpdate) failed.") && m.Contains("kaput"));
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
    }

    private sealed class ThrowsInUpdate : Korvo.Engine.Scenes.Component
    {
        protected override void Update() => throw new InvalidOperationException("kaput");
    }
}
