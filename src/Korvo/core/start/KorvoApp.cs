using System.Reflection;
using Korvo.Catalogue;
using Korvo.Ads;
using Korvo.Ads.Remote;
using Korvo.Core.Services;
using Korvo.Engine.Hosting;
using TarselAnalytics.Crash;
using TarselAnalytics.Store;
using TarselAnalytics.Upload;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;
using Korvo.Scenes;
using Korvo.Viewer;
using Microsoft.Extensions.DependencyInjection;
using Tarsel.Config;

namespace Korvo.Core;

/// <summary>
/// One run of the app: data folders, stored preferences, logging, host settings, the catalogue, the
/// dependency container and the engine with its scenes. Built the same way for the window, for
/// headless runs and for tests.
/// </summary>
public sealed class KorvoApp : IDisposable
{
    public const string COMPANY = "Tarsel";
    public const string PRODUCT = "Korvo";

    private KorvoApp(Game game, StoredPreferences preferences, DataFolders folders, AppContent content,
        StartOptions options, ServicesConnection services, AnalyticsPlatform analytics)
    {
        ServicesConnection = services;
        Analytics = analytics;
        Game = game;
        Preferences = preferences;
        Folders = folders;
        Content = content;
        Options = options;
    }

    public Game Game { get; }
    public StoredPreferences Preferences { get; }
    public DataFolders Folders { get; }

    /// <summary>The catalogue, clips, workouts and history: loaded while the splash shows, or before a scene that needs them.</summary>
    public AppContent Content { get; }

    public CategoriesAccessor Catalogue => Content.Catalogue;

    /// <summary>Every motion clip, loaded and checked against the catalogue.</summary>
    public MotionLibrary Motions => Content.Motions;
    public StartOptions Options { get; }

    private bool _disposed;
    private LinkHandOver? _handOver;
    private StartException? _servicesFailure;

    /// <summary>The analytics store, uploads and crash reports of this run.</summary>
    public AnalyticsPlatform Analytics { get; }

    /// <summary>Where this run reaches the maker's services (embedded by default).</summary>
    public ServicesConnection ServicesConnection { get; }

    /// <summary>The move link given at start, kept until the menu can follow it.</summary>
    public string? ReceivedLink => Options.Link;

    public static string ApplicationVersion
    {
        get
        {
            var informational = typeof(KorvoApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(informational)) return "0.0.0";
            var plus = informational.IndexOf('+');
            return plus < 0 ? informational : informational[..plus];
        }
    }

    /// <summary>
    /// Builds what the first scene needs and installs it for the app's static classes; throws <see cref="StartException"/>
    /// with a clear message on bad settings. The catalogue and the rest of <see cref="Content"/> load with the first scene.
    /// </summary>
    /// <param name="early">Embedded services started before the window opened (see <see cref="EarlyServices.Begin"/>), or null.</param>
    public static KorvoApp Create(StartOptions options, IRenderer? renderer = null, Core.Services.EarlyServices? early = null)
    {
        DataFolders folders;
        try
        {
            folders = DataFolders.ForProduct(COMPANY, PRODUCT, options.DataDir);
            folders.EnsureCreated();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            throw new StartException($"The data folder cannot be used: {e.Message}");
        }

        var facts = new ApplicationFacts(PRODUCT, ApplicationVersion, folders.PersistentDataPath, folders.TemporaryCachePath);
        // The log needs the facts before anything is logged, so problems found while opening the
        // preferences wait a moment; later ones (failed saves) go straight to the log.
        var preferenceProblems = new List<string>();
        var logPreferenceProblems = false;
        var preferences = StoredPreferences.Open(folders.PersistentDataPath, problem =>
        {
            if (logPreferenceProblems) TarselLog.LogError(problem);
            else preferenceProblems.Add(problem);
        });
        AppRuntime.Install(preferences, facts);
        foreach (var problem in preferenceProblems) TarselLog.LogError(problem);
        logPreferenceProblems = true;

        var connection = ServicesConnection.Open(options, folders.PersistentDataPath, static message => TarselLog.LogWarning(message), early);
        try
        {
            return create(options, renderer, folders, facts, preferences, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static KorvoApp create(StartOptions options, IRenderer? renderer, DataFolders folders, ApplicationFacts facts,
        StoredPreferences preferences, ServicesConnection connection)
    {
        var hosts = connection.Compose(loadHosts(options), overriddenNames(options));
        TarselLog.Log("Services: {0} ({1})", connection.Mode, connection.BaseAddress);
        ConfigComposer.Apply(hosts);
        // News metadata without keywords falls back to the built-in ones, not to those stored last time.
        NewsFeed.BuiltInKeywords.Capture();
        PP.LoadValues();

        // What every start computes the same (the motion clips, the mat's painting, the figures' bodies) is read from here after the first.
        var computed = new Engine.Storage.ComputedCache(Path.Combine(folders.TemporaryCachePath, "computed"), static message => TarselLog.Performance.LogWarning(message));
        var content = new AppContent(options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"), folders.PersistentDataPath,
            static () => DateTime.UtcNow, static (message, e) => reportError(message, e), computed);

        RemoteConfig.Install(new RemoteConfigClient(connection.Http, hosts.ServicesHost, folders.PersistentDataPath,
            warn: static message => TarselLog.FB.LogWarning(message)));
        var mainThread = new MainThreadQueue();
        var analytics = new AnalyticsPlatform(folders.PersistentDataPath, mainThread, new CrashReports(folders.PersistentDataPath),
            store => new AnalyticsUploader(store, connection.Http, hosts.ServicesHost, static message => TarselLog.Analytics.LogWarning(message)));
        CrashReporter.Install(analytics);
        Share.DynamicLinkCreator.Install(new Share.ShortLinkClient(connection.Http, hosts.ServicesHost), mainThread);

        var ads = new Ads.MobileAds.MobileAdsSdk(new Ads.MobileAds.ServicesAdTransport(connection.Http, hosts.ServicesHost), mainThread);

        var bindings = new ServiceCollection();
        AppSettingsInstaller.Load(AppSettingsInstaller.ShippedPath).InstallBindings(bindings, analytics);
        var services = bindings
            .AddSingleton(analytics)
            .AddSingleton(facts)
            .AddSingleton<IStoredPreferences>(preferences)
            .AddSingleton(hosts)
            .AddSingleton(content)
            // Read from the content when a scene first asks: loaded by then (see LoadFirstScene), else loaded at that moment.
            .AddSingleton(_ => content.Catalogue)
            .AddSingleton(_ => content.CustomWorkouts)
            .AddSingleton(_ => content.History)
            .AddSingleton(_ => content.Motions)
            .AddSingleton(_ => content.Workouts)
            .AddSingleton(connection)
            .AddSingleton(new UserSettings(preferences))
            .AddSingleton(TimeProvider.System)
            .AddSingleton(ads)
            .AddSingleton(computed)
            .AddSingleton(new Viewer.ViewerPreparation(computed))
            // Made at its first question, after the first frame: the icon set's designs are not needed before.
            .AddSingleton(_ => UI.AppIconCache.Create(computed))
            .BuildServiceProvider();

        var game = new Game(renderer, services) { ErrorSink = reportError };
        game.AddStep(FramePhase.Events, mainThread);
        game.Web = new Engine.Web.HttpWebAccess
        {
            Offline = connection.IsOffline,
            ServicesAreLocal = connection.Mode == ServicesMode.Embedded,
        };
        AppRuntime.InstallGame(game);
        game.Notices.Look = Theme.Notices;
        ads.Attach(game);
        UI.StoredQuality.Apply(preferences, game.Quality);
        installSpeech(game, folders);
        game.Quitting += () => preferences.Save();
        // Settings a user changes reach the disk within a second, not only at an orderly quit.
        game.AddStep(FramePhase.Layout, new PreferencesAutoSave(preferences));
        game.AddStep(FramePhase.Events, new UI.SaveProblemNotice(preferences));
        game.Scenes.Register(SceneIndex.SPLASH, "Splash", g => SplashScene.Assemble(g, options.SkipSplash));
        game.Scenes.Register(SceneIndex.MAIN, "Main", MainScene.Assemble);
        game.Scenes.Register(SceneIndex.GALLERY, "Gallery", GalleryScene.Assemble);
        game.Scenes.Register(SceneIndex.VIEWER, "Viewer", ViewerScene.Assemble);
        game.Scenes.Register(SceneIndex.NEWS, "News", NewsScene.Assemble);
        game.Scenes.Register(SceneIndex.CONSENT, "Consent", ConsentScene.Assemble);


        // A link given on the command line is received like any other, before the menu exists.
        if (options.Link is { } link)
        {
            TarselLog.Log("Received dynamic link {0}", link);
            Share.DynamicLinkCreator.CheckUrlForDeepLink(link);
        }

        var app = new KorvoApp(game, preferences, folders, content, options, connection, analytics);
        // Services started beside the window that fail end the start as if they had failed before it.
        connection.OnStartFailure(e => mainThread.Post(() =>
        {
            app._servicesFailure ??= e;
            game.RequestQuit();
        }));
        // A later start hands its link over this socket; listening can wait until the first frame is drawn.
        game.RunLater(() =>
        {
            if (!app._disposed) app._handOver = listenForLinks(folders, mainThread);
        });
        return app;
    }

    private static void reportError(string message, Exception? e)
    {
        var text = e is null ? message : message + "\n" + e;
        TarselLog.LogError(text);
        CrashReporter.Report(text);
    }

    /// <summary>The private place of the socket over which later starts hand this run their links.</summary>
    public static string? HandOverSocketPath(DataFolders folders) =>
        LinkHandOver.SocketPathFor(folders.PersistentDataPath, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            ? runtime
            // Without a runtime folder the data folder is the user's own place.
            : folders.PersistentDataPath);

    private static LinkHandOver? listenForLinks(DataFolders folders, MainThreadQueue mainThread)
    {
        if (HandOverSocketPath(folders) is not { } path) return null;
        return LinkHandOver.Listen(path, link => mainThread.Post(() => Share.ReceivedLinks.Raise(link)),
            static problem => TarselLog.LogWarning(problem));
    }

    /// <summary>
    /// Ends what the run started outside the engine: the analytics store and its uploads (one last
    /// try to send what waits), then the embedded services and the shared HTTP client.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _handOver?.Dispose();
        Analytics.DisposeAsync().AsTask().GetAwaiter().GetResult();
        ServicesConnection.Dispose();
    }

    /// <summary>
    /// Loads the first scene: the one named on the command line, else the splash scene. The splash with its screens
    /// shows for seconds before the menu, so the content loads in the frames after its first one; any other first
    /// scene needs it at once, and a fault in it stops the start here.
    /// </summary>
    /// <exception cref="StartException">No such scene, or (for a scene other than the splash) unusable shipped data.</exception>
    public void LoadFirstScene()
    {
        var index = SceneIndex.SPLASH;
        if (Options.Scene is { } name)
            index = Game.Scenes.BuildIndexOf(name) ?? throw new StartException($"There is no scene named '{name}'.");
        if (index == SceneIndex.SPLASH && !Options.SkipSplash) Content.LoadBehindFirstFrame(Game);
        else Content.LoadAll();
        StartFacts.Apply(Game);
        Game.Scenes.LoadScene(index);
        startInputPlayback();
    }

    /// <summary>After the run: a start stopped by embedded services that could not start, or by unusable content, ends with its message.</summary>
    /// <exception cref="StartException">The services' or the content's failure.</exception>
    public void ThrowIfStartFailed()
    {
        if (_servicesFailure is { } services) throw services;
        if (Content.Failure is { } failure) throw failure;
    }

    /// <summary>Input records beside a scripted run (walk.txt: walk.input.json) are stepped through from the first scene on.</summary>
    private void startInputPlayback()
    {
        if (Options.ScriptFile is not { } script) return;
        var file = Viewer.InputPlayback.FileNextTo(script);
        if (!File.Exists(file)) return;
        try
        {
            var records = Viewer.InputPlayback.Parse(File.ReadAllText(file), Path.GetFileName(file));
            Game.CreateObject("InputPlayback").AddComponent(new Viewer.InputPlayback { _records = records });
            TarselLog.Log("Input records: {0} from {1}", records.Count, file);
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
        {
            throw new StartException(e.Message);
        }
    }

    /// <summary>Speech through espeak-ng where it is installed and the sound device is open; otherwise silent, with one warning.</summary>
    private static void installSpeech(Game game, DataFolders folders)
    {
        var cache = Path.Combine(folders.TemporaryCachePath, "speech");
        Training.TTSManager.EngineFactory = () =>
        {
            if (!Training.EspeakSpeechEngine.IsInstalled())
            {
                Training.TTSManager.MissingReason = "espeak-ng is not installed";
                return null;
            }
            if (!game.Audio.IsReady)
            {
                Training.TTSManager.MissingReason = "there is no sound device";
                return null;
            }
            return new Training.EspeakSpeechEngine(game.Audio, cache);
        };
        game.Quitting += Training.TTSManager.StopTTS;
    }

    /// <summary>The names of the host settings given on the command line.</summary>
    private static string[] overriddenNames(StartOptions options)
    {
        var names = new string[options.SettingOverrides.Count];
        for (var i = 0; i < names.Length; i++) names[i] = options.SettingOverrides[i].Key;
        return names;
    }

    private static HostSettings loadHosts(StartOptions options)
    {
        try
        {
            var hosts = HostSettings.Load(HostSettings.ShippedPath);
            foreach (var (name, value) in options.SettingOverrides) hosts = hosts.WithOverride(name, value);
            return hosts;
        }
        catch (HostSettingsException e)
        {
            throw new StartException(e.Message);
        }
    }
}

public sealed class StartException(string message) : Exception(message);
