using System.Collections;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Web;
using Korvo.NewsFeed;
using Korvo.Scenes;
using Korvo.Tests.Support;
using Korvo.Ads;
using Korvo.Ads.Remote;
using Microsoft.Extensions.DependencyInjection;
using TarselAnalytics;
using Tarsel.Config;

namespace Korvo.Tests.NewsFeed;

/// <summary>A clock that shows one local time, in a zone of UTC+2 so that local and UTC hours differ.</summary>
public sealed class FixedClock(DateTimeOffset local) : TimeProvider
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    public override DateTimeOffset GetUtcNow() => local.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => Zone;

    public static FixedClock At(int hour, int minute) => new(new DateTimeOffset(2026, 12, 24, hour, minute, 0, TimeSpan.FromHours(2)));
}

/// <summary>The network as a test wants it to look, over a real one.</summary>
public sealed class NetworkAs(IWebAccess inner, NetworkReachability reachability) : IWebAccess
{
    public NetworkReachability Reachability { get; set; } = reachability;
    public WebRequest Get(string url) => inner.Get(url);
}

/// <summary>
/// The status line and the news popup as the app builds them, on a headless engine with its own preferences,
/// a clock of the test's choosing and a real network pointed at <paramref name="serverUrl"/>.
/// </summary>
public sealed class NewsStage : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TempFolder _folder = new();
    private readonly HttpWebAccess _web = new();
    private readonly HttpClient _remoteHttp;

    public NewsStage(string serverUrl, TimeProvider? clock = null,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork, MemoryPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        // Full logging, so that tests read the plain messages too.
        File.WriteAllText(Path.Combine(_folder.Path, TarselLog.LOG_ENABLED_FILE), "");
        AppRuntime.Install(Preferences, new ApplicationFacts("Korvo", "1.2.3", _folder.Path, _folder.Path));
        ConfigComposer.Apply(HostSettings.Defaults
            .WithOverride(HostSettings.Keys.NewsHost, serverUrl)
            .WithOverride(HostSettings.Keys.ConnectivityProbe, serverUrl));
        BuiltInKeywords.Capture();
        PP.LoadValues();
        // The remote configuration as on a first run whose fetch failed: its defaults leave the keywords alone.
        _remoteHttp = new HttpClient();
        var remote = new RemoteConfigClient(_remoteHttp, "http://127.0.0.1:9", _folder.Path);
        remote.SetDefaults(RemoteConfig.DEFAULTS);
        RemoteConfig.Install(remote);
        var services = new ServiceCollection()
            .AddSingleton(clock ?? FixedClock.At(9, 0))
            .AddSingleton<IAnalyticsService>(Analytics)
            .BuildServiceProvider();
        Game = new Game(new HeadlessRenderer(1920, 1080), services) { ErrorSink = (m, e) => Errors.Add(e is null ? m : m + " " + e) };
        Network = new NetworkAs(_web, reachability);
        Game.Web = Network;
        AppRuntime.InstallGame(Game);
        Host = new HeadlessHost(Game, FrameTime);
        Handles = NewsRig.Build(Game);
        Runner = Game.CreateObject("TestRunner").AddComponent<RoutineRunner>();
        Step();
    }

    public Game Game { get; }
    public HeadlessHost Host { get; }
    public MemoryPreferences Preferences { get; }
    public NetworkAs Network { get; }
    public NewsHandles Handles { get; }
    public NewsPanel Panel => Handles.Panel;
    public RoutineRunner Runner { get; }
    public List<string> Errors { get; } = [];
    public RecordingLinkOpener Links => (RecordingLinkOpener)Game.Links;
    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>Every status text in the order shown, with the app time at which it appeared.</summary>
    public List<(string Text, double At)> StatusHistory { get; } = [];

    public string Status => Handles.Status.Status;
    public float PopupAlpha => Handles.Panel.GetComponent<Engine.UI.CanvasGroup>()!.Alpha;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            record();
        }
    }

    private void record()
    {
        if (StatusHistory.Count == 0 || StatusHistory[^1].Text != Status) StatusHistory.Add((Status, Game.Time.Time));
    }

    /// <summary>
    /// Runs frames until the condition holds. Each frame also lets a little real time pass, as a window's frame
    /// would, so that answers from the loopback server arrive within the app's time-outs.
    /// </summary>
    public void RunUntil(Func<bool> done, double maxAppSeconds = 30)
    {
        var frames = (int)(maxAppSeconds / FrameTime);
        for (var i = 0; i < frames && !done(); i++)
        {
            Thread.Sleep(1);
            Step();
        }
        Assert.True(done(), $"not done within {maxAppSeconds} s of app time");
    }

    /// <summary>Runs the retrieval to its end; the callback's answer, null when it never came.</summary>
    public bool? Download()
    {
        bool? connected = null;
        var routine = Runner.Run(Panel.DownloadNewsContent(result => connected = result));
        record();
        RunUntil(() => routine.Finished);
        return connected;
    }

    public RoutineRunner.Handle ShowPopup(bool forceNotShowingNews)
    {
        var handle = Runner.Run(Panel.ShowNewsPopup(forceNotShowingNews));
        record();
        return handle;
    }

    public void Dispose()
    {
        TarselLog.Reset();
        _web.Dispose();
        _remoteHttp.Dispose();
        _folder.Dispose();
    }
}

/// <summary>Runs a routine on the engine, as the start-up sequence does, and tells when it has ended.</summary>
public sealed class RoutineRunner : Component
{
    public sealed class Handle
    {
        public bool Finished { get; internal set; }
    }

    public Handle Run(IEnumerator routine)
    {
        var handle = new Handle();
        StartRoutine(wrap(routine, handle));
        return handle;
    }

    private static IEnumerator wrap(IEnumerator routine, Handle handle)
    {
        yield return routine;
        handle.Finished = true;
    }
}
