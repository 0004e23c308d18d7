using System.Numerics;
using Korvo.Ads;
using Korvo.Core.Startup;
using Korvo.Engine;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using TarselAnalytics;

namespace Korvo.Scenes;

/// <summary>
/// The splash scene (build index 0): the loading cover with the name of the app, the disclaimer with its tap
/// hint, the status line and the news popup (on the news layer, kept for the main scene's news button), the
/// consent notice, and <see cref="SplashscreenBehaviour"/>, which runs the start-up over them.
/// </summary>
public static class SplashScene
{
    public const string COVER_NAME = "LoadingCover";
    public const string COVER_TEXT_NAME = "CoverLoadingText";
    public const string DISCLAIMER_NAME = "Disclaimer";
    public const string DISCLAIMER_TAP_AREA_NAME = "DisclaimerTapArea";
    public const string TAP_TO_CONTINUE_NAME = "TapToContinue";
    public const string SCREEN_TAP_TARGET_NAME = "ScreenTapTarget";

    public const string DISCLAIMER_TITLE = "Train safe";
    public const string DISCLAIMER_TEXT =
        "\u2022 Warm up before every session: five minutes of easy movement, then loosen shoulders, hips and knees.\n" +
        "\u2022 Train within your limits. Learn a move slowly, add speed and power later, and stop if anything hurts.\n" +
        "\u2022 No contact with a partner unless a qualified coach supervises, and always with the right protective gear.";
    public const string DISCLAIMER_FOOTNOTE = "Korvo shows technique. It does not replace a coach.";
    public const string TAP_TO_CONTINUE_TEXT = "Tap or press Space to continue";

    public static void Assemble(Game game) => Assemble(game, straightToMain: false);

    /// <param name="straightToMain">The start-up's work without its screens: for scripted walks and tests of later screens.</param>
    public static void Assemble(Game game, bool straightToMain)
    {
        if (straightToMain)
        {
            NewsRig.FetchAtStart(game);
            game.CreateObject("Splash").AddComponent<StraightToMain>();
            return;
        }

        AdManager.Instance?.HideBanner();
        var canvas = game.CreateCanvas("SplashCanvas", sortOrder: 10);
        var root = canvas.RectTransform;
        UiFactory.Panel(root, "SplashBackground", Theme.Background).RectTransform.StretchIn();
        var news = NewsRig.FindKept(game) ?? NewsRig.Keep(game);
        NewsRig.CentreStatusLine(news);
        news.Status.SceneObject.SetActive(true);
        // The menu of an earlier start in this run hid the version, which the start-up screen shows.
        news.Status.versionText?.SceneObject.SetActive(true);

        // When the news has nothing to show, the start waits for a tap anywhere.
        var tap = root.CreateChild(SCREEN_TAP_TARGET_NAME).StretchIn();
        tap.Add<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.003921569f);
        tap.Add<Button>().OnClick.AddListener(news.Panel.ScreenTapped);

        var splash = new SplashscreenBehaviour
        {
            _statusPanel = news.Status,
            _newsPanel = news.Panel,
            _newsDownloadHost = news.Canvas.SceneObject.GetComponent<NewsDownloadHost>() ?? news.Canvas.SceneObject.AddComponent(new NewsDownloadHost()),
            // Over the status line, on a canvas of its own that goes with the splash; built after the first frame.
            _makeConsentPanel = () => PrivacyScreens.Create(game),
        };
        var (disclaimer, hint) = buildDisclaimer(root, splash);
        var (cover, coverText) = buildCover(root);
        splash.fadeGroup = cover;
        splash._fadeGroupLoadingText = coverText;
        splash.disclaimerGroup = disclaimer;
        splash.tapToContinueGroup = hint;
        game.CreateObject("Splash").AddComponent(splash);
        game.CreateObject("DeviceCheck").AddComponent(new Core.AndroidDeviceDisabler { unsupportedGraphicsDeviceNames = Core.UnsupportedGraphicsDevices.Shipped() });
        // The menu's viewer is made while the splash's seconds pass, so that the change to the menu is quick.
        var menuLevel = game.Services?.GetService(typeof(Engine.Storage.IStoredPreferences)) is Engine.Storage.IStoredPreferences preferences
            ? UI.StoredQuality.LevelAtMenu(preferences, game.Quality) : game.Quality.Level;
        Viewer.ViewerPreparation.Of(game).PrepareDuring(game, game.Quality.Levels[menuLevel].Detail);
    }

    private static (CanvasGroup Group, Label Text) buildCover(RectTransform root)
    {
        var cover = root.CreateChild(COVER_NAME).StretchIn();
        var group = cover.Add<CanvasGroup>();
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        UiFactory.Panel(cover, "CoverBackground", Theme.Background).RectTransform.StretchIn();
        UiFactory.Text(cover, "CoverTitle", "Korvo", 160f, Theme.Accent, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(1200f, 200f));
        UiFactory.Text(cover, "CoverSubtitle", "Martial arts striking trainer", Theme.TitleSize, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -30f), new Vector2(1200f, 80f));
        var text = UiFactory.Text(cover, COVER_TEXT_NAME, "", Theme.BodySize, Theme.Text, HorizontalTextAlignment.Center);
        text.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -150f), new Vector2(1200f, 64f));
        return (group, text);
    }

    private static (CanvasGroup Disclaimer, CanvasGroup Hint) buildDisclaimer(RectTransform root, SplashscreenBehaviour splash)
    {
        var disclaimer = root.CreateChild(DISCLAIMER_NAME).StretchIn();
        var group = disclaimer.Add<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var box = UiFactory.Panel(disclaimer, "DisclaimerBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(1240f, 590f));
        UiFactory.Panel(box, "DisclaimerAccent", Theme.Accent, 4f).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(64f, -70f), new Vector2(8f, 64f));
        UiFactory.Text(box, "DisclaimerTitle", DISCLAIMER_TITLE, Theme.TitleSize + 8f, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(96f, -64f), new Vector2(1000f, 76f));
        var body = UiFactory.Text(box, "DisclaimerText", DISCLAIMER_TEXT, Theme.BodySize, Theme.Text);
        body.WordWrap = true;
        body.LineSpacing = 1.25f;
        body.VerticalAlignment = VerticalTextAlignment.Top;
        body.RectTransform.StretchIn(left: 64f, right: 64f, bottom: 120f, top: 165f);
        UiFactory.Text(box, "DisclaimerFootnote", DISCLAIMER_FOOTNOTE, Theme.SmallSize, Theme.TextFaint, style: TextStyleFlags.Italic).RectTransform
            .Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(64f, 48f), new Vector2(1100f, 48f));

        var hint = disclaimer.CreateChild(TAP_TO_CONTINUE_NAME)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1200f, 64f));
        var hintGroup = hint.Add<CanvasGroup>();
        hintGroup.Alpha = 0f;
        UiFactory.Text(hint, "TapToContinueText", TAP_TO_CONTINUE_TEXT, Theme.BodySize, Theme.Accent, HorizontalTextAlignment.Center)
            .RectTransform.StretchIn();

        // Over the whole disclaimer, so that a tap anywhere on the screen counts.
        var tapArea = disclaimer.CreateChild(DISCLAIMER_TAP_AREA_NAME).StretchIn();
        tapArea.Add<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.003921569f);
        tapArea.Add<Button>().OnClick.AddListener(splash.DisclaimerTapped);
        return (group, hintGroup);
    }

    /// <summary>The run's ad controller, made once: a second start of the splash scene finds the one kept.</summary>
    public static AdManager CreateAdController(Game game, IAnalyticsService analytics)
    {
        if (AdManager.Instance is { SceneObject.IsDestroyed: false } existing) return existing;
        var ads = new AdManager();
        ads.SetAnalyticsObject(analytics);
        game.CreateObject("AdManager").AddComponent(ads);
        ads.Instantiate();
        return ads;
    }

    private sealed class NewsDownloadHost : Component;

    /// <summary>Straight on: analytics, the ad controller and the news fetch are started, then the main scene follows.</summary>
    private sealed class StraightToMain : Component
    {
        private IAnalyticsService _analytics = new DummyAnalyticsService();

        public void Construct(IAnalyticsService analytics) => _analytics = analytics;

        protected override void Awake() => Share.ReceivedLinks.LinkReceived += OnDynamicLink;

        protected override void OnDestroy() => Share.ReceivedLinks.LinkReceived -= OnDynamicLink;

        public void OnDynamicLink(string link)
        {
            Core.TarselLog.Log("Received dynamic link {0}", link);
            Share.DynamicLinkCreator.CheckUrlForDeepLink(link);
        }

        protected override void Start()
        {
            _analytics.Initialize();
            _analytics.ScreenVisit(Korvo_Events.Screens.TITLE);
            if (Game.Services?.GetService(typeof(Ads.MobileAds.MobileAdsSdk)) is not null) CreateAdController(Game, _analytics);
            Game.Scenes.LoadScene(SceneIndex.MAIN);
        }
    }
}
