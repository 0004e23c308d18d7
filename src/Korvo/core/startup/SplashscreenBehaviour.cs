using System.Collections;
using Korvo.Engine;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.NewsFeed;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Crash;

namespace Korvo.Core.Startup;

/// <summary>
/// The splash scene's start-up: stored settings, the anonymous id, consent (with the EEA check), analytics, the
/// ad controller, the news beside it all, the disclaimer, the news popup, a short chance for an interstitial,
/// and the main scene. A status line shows the progress; every step is timed on the "Performance" channel.
/// </summary>
public sealed partial class SplashscreenBehaviour : Component
{
    public const string SECONDLOADING_TEXT = "One moment, please . . .";
    public const string GOINGTOSHOWAD_TEXT = "A quick word from our sponsors . . .";
    public const string NO_INTERNET_TEXT = "--No Internet Available--";

    // Values set by the code that assembles the scene.
    public float fadeTime = 0.4f;
    public bool autoFade = true;
    public float visibleTime = 1f;
    public float minVisibleTimeDisclaimer = 1.5f;
    public CanvasGroup? fadeGroup;
    public Label? _fadeGroupLoadingText;
    public CanvasGroup? disclaimerGroup;
    public CanvasGroup? tapToContinueGroup;
    public StatusPanel? _statusPanel;
    public NewsPanel? _newsPanel;
    public IConsentPanel? _gdprPanel;

    /// <summary>Builds the consent panel when the consent step begins (unless one was given): the first frame does not show it.</summary>
    public Func<IConsentPanel>? _makeConsentPanel;

    /// <summary>Runs the news download: a component on an object that outlives this scene, apart from the popup's own routines.</summary>
    public Component? _newsDownloadHost;

    /// <summary>The build index loaded at the end (the main scene).</summary>
    public int nextScene = 1;

    private IAnalyticsService _analytics = null!;
    private AnalyticsSettings _settings = null!;
    private IStoredPreferences _preferences = null!;
    private ApplicationFacts _facts = null!;
    private IServiceProvider? _services;
    private Ads.AdManager? _adManager;
    private int _needToShowConsent = -1;
    private bool _firstStartup;
    private bool _disclaimerTapped;
    private bool _firstInteractionReported;
    private int _internetConnection = -1;
    private readonly StartupStepLog _steps = new();

    public void Construct(IAnalyticsService analytics, AnalyticsSettings settings, IStoredPreferences preferences, ApplicationFacts facts,
        IServiceProvider services)
    {
        _analytics = analytics;
        _settings = settings;
        _preferences = preferences;
        _facts = facts;
        _services = services;
    }

    /// <summary>-1 while undecided, 0 when no consent notice is needed, 1 when it must be shown.</summary>
    public int NeedToShowConsent => _needToShowConsent;

    /// <summary>The disclaimer was tapped after its minimum time.</summary>
    public bool DisclaimerWasTapped => _disclaimerTapped;

    /// <summary>The ad controller this start made (or found kept from an earlier splash).</summary>
    public Ads.AdManager? AdController => _adManager;

    protected override void Awake()
    {
        if (fadeGroup is not null) fadeGroup.Alpha = 1f;
        PP.LoadValues();
        Global.DPI = Game.Input.Screen.Dpi;
        // Listening from the first moment: a link that arrives while consent is asked for is not lost.
        Share.ReceivedLinks.LinkReceived += OnDynamicLink;
    }

    protected override void OnDestroy() => Share.ReceivedLinks.LinkReceived -= OnDynamicLink;

    protected override void OnApplicationQuit() => CrashReporter.Log("Splashscreen - Application Quit");

    protected override void Start() => StartRoutine(startSequence());

    protected override void Update()
    {
        // The keyboard's taps: Space or Enter answers the disclaimer, and the news' request for a tap.
        var input = Game.Input;
        if (!input.GetKeyDown(Key.Space) && !input.GetKeyDown(Key.Enter)) return;
        DisclaimerTapped();
        if (_newsPanel is { IsWaitingForScreenTap: true }) _newsPanel.ScreenTapped();
    }

    /// <summary>The disclaimer's tap area. Counted only once the disclaimer is fully shown and its minimum time is over.</summary>
    public void DisclaimerTapped()
    {
        if (disclaimerGroup is null || disclaimerGroup.Alpha < 1f || minVisibleTimeDisclaimer > 0f) return;
        if (_firstStartup && !_firstInteractionReported)
        {
            _firstInteractionReported = true;
            _preferences.SetInt(PP.FIRST_STARTUP_KEY, 1);
            _preferences.Save();
            _analytics.FirstInteraction();
        }
        _disclaimerTapped = true;
    }

    /// <summary>A move link received while the splash runs: parked for the main menu, which opens its move.</summary>
    public void OnDynamicLink(string link)
    {
        TarselLog.Log("Received dynamic link {0}", link);
        Share.DynamicLinkCreator.CheckUrlForDeepLink(link);
    }

    private IEnumerator startSequence()
    {
        status("0%");
        // The first frame shows the cover and "0%"; the sequence's work (consent, analytics, ads) begins in the next.
        yield return null;
        var install = Game.Device.Install;
        Global.INSTALL_METHOD = install.Mode.ToString();
        Global.INSTALLER_NAME = install.InstallerName;
        TarselLog.Analytics.Log("App version: {0}, engine version: {1}", _facts.Version, Engine.Platform.DeviceFacts.EngineVersion);
        loadOrMakeUserId();

        status("10%");
        yield return consentStep();

        status("20%");
        status("25%");
        TarselLog.Analytics.Log("Firebase Analytics enabled: {0} ", _settings.useFirebase);
        TarselLog.Ads.Log("AdMob personalized ads enabled: {0}", GDPR.ADMOB_PERSONALIZED_ADS);
        TarselLog.Ads.Log("IronSource personalized ads enabled: {0}", GDPR.IRONSRC_PERSONALIZED_ADS);
        TarselLog.Ads.Log("TappX personalized ads enabled: {0}", GDPR.TAPPX_PERSONALIZED_ADS);

        status("30%");
        status("45%");
        yield return mainStep();
    }

    private void loadOrMakeUserId()
    {
        if (_preferences.HasKey(PP.USER_ID) && _preferences.GetString(PP.USER_ID) is { Length: > 0 } stored)
        {
            Global.USER_ID = stored;
        }
        else
        {
            // "D": 32 hexadecimal digits in groups of 8-4-4-4-12.
            Global.USER_ID = Guid.NewGuid().ToString("D");
            _preferences.SetString(PP.USER_ID, Global.USER_ID);
            _preferences.Save();
        }
        TarselLog.Analytics.Log("UID: {0}", Global.USER_ID);
    }

    private void status(string text)
    {
        _steps.Begin("status \"" + text + "\"");
        if (_statusPanel is null) TarselLog.LogWarning("The splash has no status line for: " + text);
        else _statusPanel.UpdateStatus(text);
    }

    /// <summary>From the group's opacity to 1 or 0 over <see cref="fadeTime"/>; touches reach it only once fully in.</summary>
    private IEnumerator fade(CanvasGroup? group, bool fadeIn)
    {
        if (group is null) yield break;
        var from = group.Alpha;
        var to = fadeIn ? 1f : 0f;
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            group.Alpha = from + (to - from) * Math.Min(1f, fadeTime > 0f ? t / fadeTime : 1f);
            if (t >= fadeTime) break;
            yield return null;
        }
        group.Interactable = fadeIn;
        group.BlocksRaycasts = fadeIn;
    }
}
