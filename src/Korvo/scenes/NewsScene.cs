using System.Collections;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.NewsFeed;
using TarselAnalytics;

namespace Korvo.Scenes;

/// <summary>
/// The start-up screen's news steps on their own (build index 4, "News"): the status line greets and checks the
/// connection, the news arrive, the popup offers them (or the cached ones, or asks for a tap), and once it is
/// closed the main scene follows. The start-up sequence will run the same steps among its others.
/// </summary>
public static class NewsScene
{
    public const string TAP_TARGET_NAME = "ScreenTapTarget";

    public static void Assemble(Game game)
    {
        var canvas = game.CreateCanvas("NewsStartCanvas", sortOrder: 10);
        var root = canvas.RectTransform;
        UiFactory.Panel(root, "StartBackground", Theme.Background).RectTransform.StretchIn();
        UiFactory.Text(root, "StartTitle", "Korvo", 160f, Theme.Accent, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(1200f, 200f));
        UiFactory.Text(root, "StartSubtitle", "Martial arts striking trainer", Theme.TitleSize, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(1200f, 80f));

        var news = NewsRig.Keep(game);
        NewsRig.CentreStatusLine(news);
        // The whole screen takes the tap that the start waits for when there is nothing to show.
        var tap = root.CreateChild(TAP_TARGET_NAME).StretchIn();
        tap.Add<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.003921569f);
        tap.Add<Button>().OnClick.AddListener(news.Panel.ScreenTapped);
        game.CreateObject("NewsStartUp").AddComponent(new NewsStartUp(news));
    }

    private sealed class NewsStartUp(NewsHandles news) : Component
    {
        private IAnalyticsService _analytics = null!;

        public void Construct(IAnalyticsService analytics) => _analytics = analytics;

        protected override void Start()
        {
            // As the start does before the news: analytics, and with it the remote configuration's defaults and fetch.
            _analytics.Initialize();
            StartRoutine(run());
        }

        private IEnumerator run()
        {
            var connection = -1;
            yield return news.Panel.DownloadNewsContent(connected =>
            {
                connection = connected ? 1 : 0;
                if (!connected) TarselLog.News.LogWarning("No Internet Available");
            });
            TarselLog.News.Log("Internet connection available: {0}", connection);
            yield return news.Panel.ShowNewsPopup(connection <= 0);
            while (news.Panel.IsShowing) yield return null;
            TarselLog.News.Log("News Popup closed (or never opened)");
            news.Status.SceneObject.SetActive(false);
            Game.Scenes.LoadScene(SceneIndex.MAIN);
        }
    }
}
