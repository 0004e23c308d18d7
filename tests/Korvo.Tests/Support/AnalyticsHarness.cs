using Korvo.Ads;
using Korvo.Ads.Remote;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Services;
using TarselAnalytics;
using TarselAnalytics.Crash;
using TarselAnalytics.Store;
using TarselAnalytics.Upload;

namespace Korvo.Tests.Support;

/// <summary>
/// The analytics of one run without the rest of the app: an engine whose frames run the main-thread
/// work, stored preferences in memory, the analytics platform on a data folder of its own, the remote
/// configuration over a services node of the test's choice (embedded, or none at all).
/// </summary>
public sealed class AnalyticsHarness : IAsyncDisposable
{
    private readonly TempFolder? _ownFolder;
    private readonly HttpClient _http;

    private AnalyticsHarness(string folder, TempFolder? ownFolder, EmbeddedServices? services, string servicesBase, MemoryPreferences preferences,
        HttpMessageHandler? handler, TimeProvider? time, bool uploads)
    {
        Folder = folder;
        _ownFolder = ownFolder;
        Services = services;
        Preferences = preferences;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Full logging, so that tests read the plain messages of the channels too.
        File.WriteAllText(Path.Combine(folder, "log_enabled"), "");
        AppRuntime.Install(preferences, new ApplicationFacts("Korvo", "1.0", folder, folder));
        TarselLog.Reset();
        Game = new Game(new HeadlessRenderer());
        AppRuntime.InstallGame(Game);
        MainThread = new MainThreadQueue();
        Game.AddStep(Engine.Hosting.FramePhase.Events, MainThread);
        Config = new RemoteConfigClient(_http, servicesBase, folder, time);
        RemoteConfig.Install(Config);
        Platform = new AnalyticsPlatform(folder, MainThread, new CrashReports(folder),
            uploads ? store => new AnalyticsUploader(store, _http, servicesBase, m => TarselLog.Analytics.LogWarning(m)) : null);
        CrashReporter.Install(Platform);
    }

    public string Folder { get; }
    public EmbeddedServices? Services { get; }
    public MemoryPreferences Preferences { get; }
    public Game Game { get; }
    public MainThreadQueue MainThread { get; }
    public RemoteConfigClient Config { get; }
    public AnalyticsPlatform Platform { get; }
    public AnalyticsStore Store => Platform.Store ?? throw new InvalidOperationException("The store is not open.");

    /// <summary>An address on which nothing listens here (the discard port on loopback).</summary>
    public const string NOWHERE = "http://127.0.0.1:9";

    public static async Task<AnalyticsHarness> StartAsync(bool withServices = true, string? folder = null, MemoryPreferences? preferences = null,
        HttpMessageHandler? handler = null, TimeProvider? time = null, bool uploads = false)
    {
        var own = folder is null ? new TempFolder() : null;
        var path = folder ?? own!.Path;
        var services = withServices ? await EmbeddedServices.StartAsync(Path.Combine(path, "services"), null) : null;
        return new AnalyticsHarness(path, own, services, services?.BaseAddress.ToString() ?? NOWHERE, preferences ?? new MemoryPreferences(), handler, time, uploads);
    }

    /// <summary>Runs frames until the condition holds, for at most a few seconds of real time.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The condition did not come true in time.");
            Game.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Initialises a Firebase service and waits until it is initialised.</summary>
    public FirebaseAnalyticsService InitializedFirebase()
    {
        var service = new FirebaseAnalyticsService(Platform);
        service.Initialize();
        RunUntil(service.IsInitialized);
        return service;
    }

    public async ValueTask DisposeAsync()
    {
        await Platform.DisposeAsync();
        if (Services is not null) await Services.DisposeAsync();
        _http.Dispose();
        TarselLog.Reset();
        _ownFolder?.Dispose();
    }
}
