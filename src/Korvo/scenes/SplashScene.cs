using Korvo.Ads;
using Korvo.Engine;
using Korvo.Engine.Scenes;
using TarselAnalytics;

namespace Korvo.Scenes;

/// <summary>
/// The splash scene. Until the start-up sequence lands it starts analytics (which also fetches the
/// remote configuration in the background) and the news (the status line shows the greeting and the
/// check over the next scene), creates the ad controller that lives for the run and goes on to the main
/// scene. The start-up sequence gives the interstitial its bounded wait (<see cref="AdManager.WaitAndShowInterstitial"/>)
/// when it lands; until then the interstitial is loaded and not shown.
/// </summary>
public static class SplashScene
{
    /// <summary>The longest the start waits for the interstitial, in real seconds.</summary>
    public const float INTERSTITIAL_WAIT = 3f;

    public static void Assemble(Game game)
    {
        NewsRig.FetchAtStart(game);
        game.CreateObject("Splash").AddComponent<LoadMainSceneOnStart>();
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

    private sealed class LoadMainSceneOnStart : Component
    {
        private IAnalyticsService _analytics = new DummyAnalyticsService();

        public void Construct(IAnalyticsService analytics) => _analytics = analytics;

        protected override void Awake() => Share.ReceivedLinks.LinkReceived += OnDynamicLink;

        protected override void OnDestroy() => Share.ReceivedLinks.LinkReceived -= OnDynamicLink;

        /// <summary>A link received during the start-up is parked for the menu.</summary>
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
