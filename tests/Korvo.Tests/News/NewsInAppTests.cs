/*
 * Starts the app with its news services, online or with the offline switch, and follows the
 * announcement from retrieval to the panel opened by the menu's button. Each test first steps the
 * app until the retrieval reports that it has ended, then clicks and compares the shown text with
 * the preferences or with the no-news message. One test runs two starts on the same data folder to
 * check the cached text.
 */
using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.NewsFeed;
using Korvo.Scenes;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.NewsFeed;

/// <summary>The news as a user meets it: fetched from the services inside the app at start, offered by the menu's news button.</summary>
public sealed class NewsInAppTests : AppTestBase
{
    private static void untilRetrievalEnded(SceneDriver app)
    {
        var fetch = app.Game.FindObjectOfType<NewsRig.NewsStart>(includeInactive: true)!;
        // Capped at 3000 turns, so a retrieval that hangs ends in the assertion below rather than
        // blocking the run.
        for (var i = 0; i < 3000 && !fetch.Done; i++)
        {
            // Real time for the services' answers to arrive, as between a window's frames.
            Thread.Sleep(1);
            app.Step();
        }
        Assert.True(fetch.Done, "the retrieval did not end");
        // Started straight at the menu, the start-up's status line never shows over it.
        Assert.False(app.Game.FindObject("StatusPanel") is { ActiveInHierarchy: true });
    }

    private static NewsPanel panel(SceneDriver app) => app.Game.FindObjectOfType<NewsPanel>(includeInactive: true)!;

    [Fact]
    public void The_shipped_announcement_arrives_from_the_services_and_the_news_button_shows_it()
    {
        using var app = SceneDriver.Online();
        var status = app.Game.FindObject("StatusText", includeInactive: true)!;
        // The greeting is written to the label even though the status line stays hidden, hence the
        // lookup that includes inactive objects.
        Assert.StartsWith("Good ", status.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.False(status.ActiveInHierarchy);

        untilRetrievalEnded(app);
        app.Click("NewsButton");
        app.Wait(0.5);

        var news = panel(app);
        Assert.True(news.NewsWasFound);
        Assert.True(news.IsShowing);
        var text = app.Find("NewsText").GetComponent<Label>()!.Text;
        Assert.Contains("<b>Welcome to Korvo!</b>", text);
        // The cache keeps the text with its markup, exactly as the label holds it, so a later
        // start can show it unchanged.
        Assert.Equal(text, AppRuntime.Preferences.GetString(PP.CACHED_NEWS));
        Assert.Equal("welcome-2026-12", AppRuntime.Preferences.GetString(PP.PREV_NEWS_ID));

        Assert.Equal("News", app.App.Analytics.Store?.CurrentScreen);

        app.Back();
        app.Wait(0.5);
        Assert.False(news.IsShowing);
        // Checked after closing because hiding the panel is what applies and reports the keyword
        // version.
        Assert.Equal("1", app.App.Analytics.Store?.UserProperties()["kw_version"]);
        // The back key closed the popup only: the menu did not take it for a quit question.
        Assert.False(app.Game.FindObject("QuitPanel") is { ActiveInHierarchy: true });
        Assert.Equal(1, AdMob.KEYWORD_VERSION);
        Assert.True(AdMob.UseKeywords);
    }

    [Fact]
    public void The_next_start_without_a_connection_offers_the_announcement_seen_last_time()
    {
        // Owned by the test and not by a driver, since both starts need the same folder; it is
        // removed once the second driver has been disposed.
        var data = new TempFolder();
        try
        {
            string shown;
            using (var first = SceneDriver.Online(data.Path))
            {
                untilRetrievalEnded(first);
                shown = first.Find("NewsText").GetComponent<Label>()!.Text;
                first.Quit();
            }
            // Both starts share one process. Clearing the statics leaves the data folder as the
            // way for the text to reach the second start.
            AppStatics.ResetForTests();
            using var again = SceneDriver.Online(data.Path, "--offline");

            untilRetrievalEnded(again);
            again.Click("NewsButton");
            again.Wait(0.5);

            // A cached text does not count as found news, yet the panel still offers it.
            Assert.False(panel(again).NewsWasFound);
            Assert.Contains("Welcome to Korvo!", shown);
            Assert.Equal(shown, again.Find("NewsText").GetComponent<Label>()!.Text);
        }
        finally
        {
            data.Dispose();
        }
    }

    [Fact]
    public void Offline_the_check_gives_up_at_once_and_the_news_button_says_there_is_no_announcement()
    {
        using var app = SceneDriver.Online(null, "--offline");

        untilRetrievalEnded(app);
        app.Click("NewsButton");
        app.Wait(0.5);

        Assert.False(panel(app).NewsWasFound);
        Assert.Equal(NewsPanel.NO_NEWS, app.Find("NewsText").GetComponent<Label>()!.Text);
        // Failing to fetch must leave the user in the menu scene.
        Assert.Equal(SceneIndex.MAIN, app.Game.Scenes.ActiveScene.BuildIndex);
    }
}
