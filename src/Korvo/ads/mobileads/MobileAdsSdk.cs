using System.Diagnostics;
using Korvo.Engine;
using Korvo.Engine.Platform;
using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>
/// Our ad SDK: a process-wide request configuration, initialisation that reports every mediation
/// adapter, banners, interstitials and the single rewarded-video object, with fills from an
/// <see cref="IAdTransport"/>. As with a phone's ad SDK, every ad event is raised on a worker thread;
/// <see cref="ExecuteInUpdate"/> brings work back to the main thread at the next frame. What is shown
/// is drawn by <see cref="AdPresenter"/> on a canvas above the scenes.
/// </summary>
public sealed class MobileAdsSdk
{
    /// <summary>The mediation adapters the app is built with; the ad server says which of them it serves.</summary>
    public static readonly IReadOnlyList<string> MEDIATION_ADAPTERS = ["AdMobAdapter", "IronSourceAdapter", "VideoAdsAdapter", "FacebookAdapter"];

    private readonly MainThreadQueue _mainThread;
    private volatile RequestConfiguration _configuration = new(false, []);
    private volatile IAdTransport _transport;
    private long _screen = (1920L << 32) | 1080L;
    private RewardBasedVideoAd? _rewarded;
    private volatile bool _initialized;

    public MobileAdsSdk(IAdTransport transport, MainThreadQueue mainThread)
    {
        _transport = transport;
        _mainThread = mainThread;
        Presenter = new AdPresenter(this);
    }

    /// <summary>Where fills come from; a test or an offline run can point it elsewhere.</summary>
    public IAdTransport Transport { get => _transport; set => _transport = value ?? throw new ArgumentNullException(nameof(value)); }

    public RequestConfiguration Configuration => _configuration;
    public AdConsent Consent { get; } = new();
    public AdPresenter Presenter { get; }
    public bool IsInitialized => _initialized;

    /// <summary>The engine that shows the ads; its window's size is the screen the banners are sized for.</summary>
    public Game? Game { get; private set; }

    public void Attach(Game game)
    {
        Game = game;
        game.AddStep(Engine.Hosting.FramePhase.Events, Presenter);
        SetScreenSize(game.Renderer.Width, game.Renderer.Height);
    }

    /// <summary>The screen in pixels, read by ad loads on worker threads.</summary>
    public (int Width, int Height) ScreenSize
    {
        get { var v = Interlocked.Read(ref _screen); return ((int)(v >> 32), (int)(v & 0xffffffff)); }
    }

    internal void SetScreenSize(int width, int height) => Interlocked.Exchange(ref _screen, ((long)width << 32) | (uint)height);

    public void SetRequestConfiguration(RequestConfiguration configuration) => _configuration = configuration;

    /// <summary>Asks the ad server for its adapters; <paramref name="completed"/> runs on a worker thread with each adapter's state.</summary>
    public void Initialize(Action<InitializationStatus> completed)
    {
        var watch = Stopwatch.StartNew();
        Transport.AdaptersAsync().ContinueWith(task =>
        {
            var latency = (int)watch.ElapsedMilliseconds;
            var map = new Dictionary<string, AdapterStatus?>(StringComparer.Ordinal);
            if (task.IsCompletedSuccessfully)
            {
                var served = task.Result.Adapters;
                foreach (var name in MEDIATION_ADAPTERS)
                {
                    var info = served.FirstOrDefault(a => a.Name == name);
                    map[name] = info is null
                        ? new AdapterStatus(AdapterState.NotReady, "Not served by the ad server.", latency)
                        : new AdapterStatus(info.Ready ? AdapterState.Ready : AdapterState.NotReady, info.Description, latency);
                }
                foreach (var info in served)
                    if (!map.ContainsKey(info.Name)) map[info.Name] = null; // an adapter this build does not know
            }
            else
            {
                var reason = task.Exception?.GetBaseException().Message ?? "Timed out.";
                foreach (var name in MEDIATION_ADAPTERS) map[name] = new AdapterStatus(AdapterState.NotReady, "The ad server cannot be reached: " + reason, latency);
            }
            _initialized = true;
            completed(new InitializationStatus(map));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the next frame.</summary>
    public void ExecuteInUpdate(Action work) => _mainThread.Post(work);

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    /// <summary>The one rewarded-video object of the process.</summary>
    public RewardBasedVideoAd RewardBasedVideo => _rewarded ??= new RewardBasedVideoAd(this);

    internal AdFillRequest FillRequest(string unit, string format, AdRequest request)
    {
        var configuration = _configuration;
        var devices = configuration.TestDeviceIds.Concat(request.TestDevices).Distinct(StringComparer.Ordinal).ToArray();
        return new AdFillRequest(unit, format, request.Keywords, request.Extras,
            request.TagForChildDirectedTreatment ?? configuration.ChildDirectedTreatment, devices, Consent.Snapshot());
    }

    private readonly Queue<Action> _events = new();
    private bool _raising;

    /// <summary>
    /// Runs an event handler on a worker thread, as the platform's SDK does. Events are raised one at a
    /// time in the order asked (opening before started before rewarded before closed); a handler's
    /// exception does not reach the SDK.
    /// </summary>
    internal void Raise(Action raise)
    {
        lock (_events)
        {
            _events.Enqueue(raise);
            if (_raising) return;
            _raising = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static sdk => sdk.drainEvents(), this, preferLocal: false);
    }

    private void drainEvents()
    {
        while (true)
        {
            Action next;
            lock (_events)
            {
                if (_events.Count == 0) { _raising = false; return; }
                next = _events.Dequeue();
            }
            try { next(); }
            catch (Exception e) { ExecuteInUpdate(() => Game?.ErrorSink("An ad event handler failed.", e)); }
        }
    }

    /// <summary>A load's answer, on a worker thread: the answer, or the failure's message.</summary>
    internal void Load(AdFillRequest request, Action<AdFillAnswer?, string?> done)
    {
        Task<AdFillAnswer> fill;
        try { fill = Transport.FillAsync(request); }
        catch (Exception e) { fill = Task.FromException<AdFillAnswer>(e); }
        fill.ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully)
            {
                var answer = task.Result;
                if (answer.Filled && answer.Creative is not null) done(answer, null);
                else done(null, string.IsNullOrEmpty(answer.Message) ? "No fill." : answer.Message);
            }
            else done(null, "Network error: " + (task.Exception?.GetBaseException().Message ?? "the request was cancelled."));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}

public enum AdPosition { Top, Bottom }
