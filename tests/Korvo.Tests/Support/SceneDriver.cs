using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Tests.Support;

/// <summary>Runs the app headless in its own data folder and acts on it as a user would: clicks by object name, keys, time.</summary>
public sealed class SceneDriver : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TempFolder? _ownFolder;

    public SceneDriver(string? dataDir = null, params string[] args) : this(false, dataDir, args)
    {
    }

    /// <summary>The app from its splash scene on, through the whole start-up's screens.</summary>
    public static SceneDriver WithSplash(bool online, string? dataDir = null, params string[] args) => new(online, dataDir, args, splash: true);

    // Headless frames run far faster than real time, so answers over the network would arrive at moments no
    // test can foresee: the app sees no network unless a test asks for it.
    // Tests of later screens start past the start-up's screens (consent, disclaimer, popups), which wait for taps.
    /// <summary>The app past the start-up's screens with no frame run yet: the next step is the one that builds and draws the menu.</summary>
    public static SceneDriver BeforeFirstFrame(string? dataDir = null) => new(false, dataDir, [], warmUpFrames: 0);

    private SceneDriver(bool online, string? dataDir, string[] args, bool splash = false, int warmUpFrames = 3)
    {
        if (!splash && !args.Contains("--scene")) args = [.. args, "--skip-splash"];
        if (dataDir is null) _ownFolder = new TempFolder();
        DataDir = dataDir ?? _ownFolder!.Path;
        Renderer = new HeadlessRenderer(1920, 1080);
        App = KorvoApp.Create(CommandLine.Parse([.. args, "--data-dir", DataDir]), Renderer);
        if (!online)
        {
            App.Game.Web = new Engine.Web.NoWebAccess();
            Ads.Transport = new UnreachableAdTransport();
        }
        Host = new HeadlessHost(App.Game, FrameTime);
        App.LoadFirstScene();
        if (!splash) Step(warmUpFrames);
    }

    /// <summary>The app with its real network (the services inside it, unless the arguments say otherwise).</summary>
    public static SceneDriver Online(string? dataDir = null, params string[] args) => new(true, dataDir, args);

    public string DataDir { get; }

    /// <summary>The app's ad SDK.</summary>
    public Korvo.Ads.MobileAds.MobileAdsSdk Ads => App.Game.Services!.GetService(typeof(Korvo.Ads.MobileAds.MobileAdsSdk)) as Korvo.Ads.MobileAds.MobileAdsSdk
        ?? throw new InvalidOperationException("The app has no ad SDK.");
    public HeadlessRenderer Renderer { get; }
    public KorvoApp App { get; }
    public Game Game => App.Game;
    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Wait(double seconds) => Host.StepSeconds(seconds);

    public Engine.Scenes.SceneObject Find(string name) =>
        Game.FindObject(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    /// <summary>Presses and releases the pointer at the centre of the named object, one frame each.</summary>
    public void Click(string name)
    {
        var rect = Find(name).GetRectTransform()?.ScreenRect ?? throw new InvalidOperationException($"'{name}' has no rectangle.");
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Game.Input.SetPointerPosition(centre);
        Game.Input.SetPointerButton(PointerButton.Primary, true);
        Step();
        Game.Input.SetPointerButton(PointerButton.Primary, false);
        Step();
    }

    /// <summary>Runs until the first start's search for a graphics setting has settled (headless it climbs to the top).</summary>
    public void SettleQualitySearch(double maxSeconds = 120)
    {
        var scaler = Game.FindObjectOfType<Korvo.UI.QualityScaler>(includeInactive: true);
        for (var waited = 0.0; scaler is { IsSearching: true } && waited < maxSeconds; waited += 0.5) Wait(0.5);
        if (scaler is { IsSearching: true }) throw new InvalidOperationException("The quality search did not settle.");
    }

    public void PressKey(Key key)
    {
        Game.Input.SetKey(key, true);
        Step();
        Game.Input.SetKey(key, false);
        Step();
    }

    public void Back() => PressKey(Key.Escape);

    /// <summary>Quits in order, as closing the window does.</summary>
    public void Quit() => Game.Quit();

    /// <summary>Quits, then starts the app again on the same data folder, as a user reopening it.</summary>
    public SceneDriver Restart(params string[] args)
    {
        Quit();
        Dispose();
        AppStatics.ResetForTests();
        return new SceneDriver(DataDir, args);
    }

    public void Dispose()
    {
        App.Dispose();
        TarselLog.Reset();
        _ownFolder?.Dispose();
    }
}
