using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Korvo.Ads;
using Korvo.Ads.MobileAds;
using Korvo.Ads.Remote;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Testing;
using Korvo.Tests.NewsFeed;
using Korvo.Tests.Support;
using Korvo.Wire;
using Microsoft.Extensions.DependencyInjection;
using TarselAnalytics;

namespace Korvo.Tests.Advertising;

/// <summary>The menu's side of the ad controller, recorded.</summary>
public sealed class RecordingAdSpace : Engine.Scenes.Component, IAdSpace
{
    public List<(bool Enable, Vector2 Size)> Spaces { get; } = [];
    public int VideoButtonUpdates { get; private set; }

    public void EnableBannerSpace(bool enable, Vector2 adsize) => Spaces.Add((enable, adsize));
    public void UpdateAdDisableVideo() => VideoButtonUpdates++;
}

/// <summary>
/// One ad controller over our ad SDK, whose transport talks HTTP to a local server with scripted answers:
/// an engine stepped frame by frame, stored preferences in memory, a clock of the test's choice, recorded
/// analytics and a recorded menu.
/// </summary>
public sealed class AdHarness : IDisposable
{
    public static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Local));

    private readonly HttpClient _http = new();
    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<AdFillRequest> _fills = new();

    public AdHarness(int screenWidth = 1920, int screenHeight = 1080, IReadOnlyDictionary<string, object>? remote = null, DateTimeOffset? now = null)
    {
        AppRuntime.Install(Preferences, new ApplicationFacts("Korvo", "1.0", _folder.Path, _folder.Path));
        File.WriteAllText(Path.Combine(_folder.Path, TarselLog.LOG_ENABLED_FILE), "");
        TarselLog.Reset();
        Log = new LogCapture();
        Clock = new ManualTime(now ?? Noon);
        var config = new RemoteConfigClient(_http, "http://127.0.0.1:9", _folder.Path);
        RemoteConfig.Install(config);
        RemoteConfig.EnsureDefaults();
        config.SetDefaults(RemoteConfig.DEFAULTS.Select(d => remote is not null && remote.TryGetValue(d.Key, out var v) ? new KeyValuePair<string, object>(d.Key, v) : d));

        Server = new MisbehavingServer(answer);
        var queue = new MainThreadQueue();
        Sdk = new MobileAdsSdk(new ServicesAdTransport(_http, Server.BaseUrl), queue);
        var services = new ServiceCollection()
            .AddSingleton<IAnalyticsService>(Analytics)
            .AddSingleton(Sdk)
            .AddSingleton<IStoredPreferences>(Preferences)
            .AddSingleton<TimeProvider>(Clock)
            .BuildServiceProvider();
        Game = new Game(new HeadlessRenderer(screenWidth, screenHeight), services);
        AppRuntime.InstallGame(Game);
        Game.AddStep(Engine.Hosting.FramePhase.Events, queue);
        Sdk.Attach(Game);
        Space = Game.CreateObject("Menu").AddComponent<RecordingAdSpace>();
    }

    public MisbehavingServer Server { get; }
    public MobileAdsSdk Sdk { get; }
    public Game Game { get; }
    public MemoryPreferences Preferences { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public ManualTime Clock { get; }
    public LogCapture Log { get; }
    public RecordingAdSpace Space { get; }
    public AdManager? Ads { get; private set; }

    /// <summary>Answers each ad request; by default a filled house ad.</summary>
    public Func<AdFillRequest, ServerReply> Fill { get; set; } = Filled();

    /// <summary>The server answers the adapter list; false makes initialisation fail.</summary>
    public bool AdaptersAnswer { get; set; } = true;

    public static Func<AdFillRequest, ServerReply> Filled(int? height = null) => request => json(new AdFillAnswer(true, "resp-" + request.Format, request.Format + "Adapter",
        new HouseAdCreative("Guided workouts", "Timed rounds with spoken cues.", "#1d2b3a", "#f2f5f8", "#f2a33a", "https://korvo.app/features/workouts", null, height), null));

    public static ServerReply NoFill(AdFillRequest request) => json(new AdFillAnswer(false, "resp-none", "AdMobAdapter", null, "No fill."));

    public static ServerReply json<T>(T value) => new ServerReply.Answer(200, JsonSerializer.SerializeToUtf8Bytes(value, WireJson.Options), ("Content-Type", "application/json"));

    private ServerReply answer(ServerRequest request)
    {
        if (request.Path == ServiceRoutes.AD_ADAPTERS)
            return AdaptersAnswer
                ? json(new AdAdaptersDocument([new AdAdapterInfo("AdMobAdapter", true, "Serving house ads."), new AdAdapterInfo("VideoAdsAdapter", true, "Serving house ads.")]))
                : ServerReply.Text(500, "{}");
        if (request.Path != ServiceRoutes.AD_FILL) return ServerReply.Text(404, "{}");
        var fill = JsonSerializer.Deserialize<AdFillRequest>(request.Body, WireJson.Options)!;
        _fills.Enqueue(fill);
        return Fill(fill);
    }

    /// <summary>The ad requests the server received, in order, of one format (all without one).</summary>
    public List<AdFillRequest> Requests(string? format = null) => _fills.Where(f => format is null || f.Format == format).ToList();

    /// <summary>Makes the controller as the start-up does and waits for the SDK to report it is ready.</summary>
    public AdManager Start(bool waitForInit = true)
    {
        var ads = new AdManager();
        Game.CreateObject("AdManager").AddComponent(ads);
        ads.Instantiate();
        Ads = ads;
        if (waitForInit) RunUntil(() => AdManager.AdsInitialized);
        return ads;
    }

    public void Frame(float seconds = 1f / 60f) => Game.RunFrame(seconds);

    /// <summary>Frames until the condition holds; answers come from other threads, so real time passes between frames.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(1);
            Frame();
        }
        Frame();
    }

    /// <summary>Frames for this much game time, giving the server's answers a moment to arrive.</summary>
    public void Wait(double seconds, float frame = 0.25f)
    {
        for (var t = 0.0; t < seconds - 1e-6; t += frame)
        {
            Thread.Sleep(2);
            Frame(frame);
        }
    }

    /// <summary>Waits until the server has received this many requests of a format, then lets the answers settle.</summary>
    public void UntilRequests(string format, int count)
    {
        RunUntil(() => Requests(format).Count >= count);
        Settle();
    }

    /// <summary>A few frames with a little real time between them, for answers in flight to be handled.</summary>
    public void Settle()
    {
        for (var i = 0; i < 10; i++) { Thread.Sleep(5); Frame(0.001f); }
    }

    public void Dispose()
    {
        Log.Dispose();
        Server.Dispose();
        _http.Dispose();
        _folder.Dispose();
    }
}
