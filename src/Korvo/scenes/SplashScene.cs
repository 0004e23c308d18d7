using Korvo.Engine;
using Korvo.Engine.Scenes;
using TarselAnalytics;

namespace Korvo.Scenes;

/// <summary>
/// The splash scene. Until the start-up sequence lands it starts analytics (which also fetches the
/// remote configuration in the background) and the news (the status line shows the greeting and the
/// check over the next scene), reports the title screen and goes straight on to the main scene.
/// </summary>
public static class SplashScene
{
    public static void Assemble(Game game)
    {
        NewsRig.FetchAtStart(game);
        game.CreateObject("Splash").AddComponent<LoadMainSceneOnStart>();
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
            Game.Scenes.LoadScene(SceneIndex.MAIN);
        }
    }
}
