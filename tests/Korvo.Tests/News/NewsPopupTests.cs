/*
 * Exercises the news popup on a NewsStage that talks to a local test server, covering fading,
 * links, the back key, cached news, required updates and keyword handling on closing. Most tests
 * call retrieved to set up the server's answer and finish the download, show the popup, and step
 * frames until its routine ends. They then read the panel, the status history, the opened links
 * and the analytics calls recorded by the stage. Time advances by stepped frames, so durations are
 * compared in game time.
 */
using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Logging;
using Korvo.Engine.UI;
using Korvo.Engine.Web;
using Korvo.NewsFeed;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.NewsFeed;

public sealed class NewsPopupTests : AppTestBase, IDisposable
{
    private const string Announcement = "Visit <link=\"https://korvo.app/news\">our site</link>";

    /// <summary>
    /// Filled by retrieved and released in Dispose, so a test should call that helper just once; a
    /// second call would lose hold of the first pair.
    /// </summary>
    private MisbehavingServer? _server;
    private NewsStage? _stage;

    public void Dispose()
    {
        // The client side goes before the server it talks to.
        _stage?.Dispose();
        _server?.Dispose();
    }

    /// <summary>A stage whose retrieval got <paramref name="metaJson"/> (no document at all when null).</summary>
    private NewsStage retrieved(string? metaJson, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        MemoryPreferences? preferences = null)
    {
        var document = metaJson is null ? null : "~~~START~~~\n" + Announcement + "\n~~META_START~~" + metaJson + "~~META_END~~\n~~~END~~~";
        // The root path answers 200 even when there is no document, so the connection probe
        // succeeds and a null argument means a reachable server without news.
        _server = new MisbehavingServer(r => r.Path == "/" ? ServerReply.Text(200, "probe")
            : document is null ? ServerReply.Text(404, "none") : ServerReply.Gzip(document));
        _stage = new NewsStage(_server.BaseUrl, reachability: reachability, preferences: preferences);
        // The download is over before the stage is handed out, so tests begin with a settled
        // outcome.
        _stage.Download();
        return _stage;
    }

    private static void tapAt(NewsStage stage, Vector2 pixel)
    {
        stage.Game.Input.SetPointerPosition(pixel);
        stage.Game.Input.SetPointerButton(PointerButton.Primary, true);
        // Press and release fall into separate frames; set within one frame, the press would be
        // gone before the UI looked.
        stage.Step();
        stage.Game.Input.SetPointerButton(PointerButton.Primary, false);
        stage.Step();
    }

    private static Vector2 centreOf(Label label)
    {
        var rect = label.RectTransform.ScreenRect;
        // Halfway down but 40 units in from the left edge, not at the horizontal middle: with X
        // 100 and width 800 it returns 140. The point thus lies near the start of the text.
        return new Vector2(rect.X + 40f, rect.Y + rect.Height / 2f);
    }

    [Fact]
    public void A_new_announcement_fades_in_with_its_links_live_only_afterwards_and_the_status_line_clears()
    {
        var stage = retrieved("{\"news_identifier\":\"n1\"}");
        var popup = stage.ShowPopup(forceNotShowingNews: false);
        var started = stage.Game.Time.Time;

        Assert.True(stage.Panel.IsShowing);
        stage.Step(3);
        Assert.InRange(stage.PopupAlpha, 0.01f, 0.99f);
        Assert.False(stage.Panel.LinksEnabled);
        // Raising the event directly skips the hit test, so it is the panel itself that has to
        // ignore links during the fade.
        stage.Handles.Text.OnLinkClicked.Invoke("https://korvo.app/news", "our site", 0);
        Assert.Empty(stage.Links.Opened);

        stage.RunUntil(() => popup.Finished, 5);
        Assert.Equal(1f, stage.PopupAlpha);
        Assert.True(stage.Panel.LinksEnabled);
        Assert.Equal("", stage.Status);
        // The last status entry is the clearing one; it must come more than a second after the
        // start, so the line before it could be read.
        Assert.True(stage.StatusHistory[^1].At - started > 1.0);
        stage.Handles.Text.OnLinkClicked.Invoke("https://korvo.app/news", "our site", 0);
        Assert.Equal(["https://korvo.app/news"], stage.Links.Opened);
        Assert.Equal(["ScreenVisit News"], stage.Analytics.Calls);
    }

    [Fact]
    public void Without_a_connection_a_cached_text_follows_no_new_announcement_after_at_least_a_second()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(PP.CACHED_NEWS, "Yesterday's <b>news</b>");
        var stage = retrieved(null, preferences: preferences);
        var popup = stage.ShowPopup(forceNotShowingNews: true);

        stage.RunUntil(() => popup.Finished, 5);

        // The last such entry marks when the message appeared. Measuring from there to the end of
        // the routine proves that it stood for over a second before the popup was done.
        var noNews = stage.StatusHistory.FindLast(s => s.Text == NewsPanel.NO_NEWS);
        Assert.Equal(NewsPanel.NO_NEWS, stage.Status);
        Assert.True(stage.Game.Time.Time - noNews.At > 1.0);
        Assert.Equal("Yesterday's <b>news</b>", stage.Handles.Text.Text);
        Assert.Equal(1f, stage.PopupAlpha);
    }

    [Fact]
    public void With_no_news_and_nothing_cached_the_start_waits_for_a_tap_without_a_popup()
    {
        var stage = retrieved(null);
        using var log = new LogCapture();
        var popup = stage.ShowPopup(forceNotShowingNews: false);

        stage.RunUntil(() => stage.Panel.IsWaitingForScreenTap, 5);
        // The extra frames show that the routine is really held until a tap and would not end by
        // itself a little later.
        stage.Step(120);

        Assert.False(popup.Finished);
        Assert.Equal(NewsPanel.TAP_TO_CONTINUE, stage.Status);
        Assert.Contains(log.Messages(LogSeverity.Warning), m => m == "There's no cached old news to show either");
        Assert.Equal(0f, stage.PopupAlpha);
        Assert.False(stage.Panel.IsShowing);

        stage.Panel.ScreenTapped();
        // Gives the waiting routine frames in which to notice the tap and finish.
        stage.Step(2);
        Assert.True(popup.Finished);
    }

    [Fact]
    public void A_tap_on_the_text_keeps_the_popup_a_tap_beside_it_closes_it_and_the_button_reopens_it()
    {
        var stage = retrieved("{}");
        var popup = stage.ShowPopup(false);
        stage.RunUntil(() => popup.Finished, 5);

        tapAt(stage, centreOf(stage.Handles.Text));
        // Enough frames for a fade to complete, as the second tap shows, so a popup wrongly
        // closing would be gone by the check.
        stage.Step(30);
        Assert.True(stage.Panel.IsShowing);

        tapAt(stage, new Vector2(20f, 20f));
        stage.Step(30);
        Assert.False(stage.Panel.IsShowing);
        Assert.Equal(0f, stage.PopupAlpha);
        // Closing reports the keyword version, and empty metadata leaves that at its default of
        // -1.
        Assert.Equal(["ScreenVisit News", "SetKeywordsVersion -1"], stage.Analytics.Calls);

        var button = stage.Game.CreateUIObject("NewsButton").Add<Button>();
        stage.Panel.AttachNewsButton(button);
        button.Click();
        stage.Step(30);
        Assert.True(stage.Panel.IsShowing);
        Assert.Equal(1f, stage.PopupAlpha);
        // Opening by the button adds its own report ahead of the usual one, which follows when the
        // fade ends.
        Assert.Equal(["ScreenVisit NewsViaButton", "ScreenVisit News"], stage.Analytics.Calls[^2..]);
    }

    [Fact]
    public void Back_pressed_again_and_again_while_the_popup_fades_out_lets_the_fade_end()
    {
        var stage = retrieved("{}");
        var popup = stage.ShowPopup(false);
        stage.RunUntil(() => popup.Finished, 5);
        using var log = new LogCapture();

        // Escape down and up on alternate frames, far faster than the fade.
        var frames = 0;
        // Even frames hold the key down and odd ones release it, giving a fresh press every second
        // frame. The limit of 120 stops the loop if those presses keep restarting the fade.
        for (; stage.Panel.IsShowing && frames < 120; frames++)
        {
            stage.Game.Input.SetKey(Key.Escape, frames % 2 == 0);
            stage.Step();
        }

        Assert.False(stage.Panel.IsShowing);
        // The lower bound catches presses that cut the fade short, the upper one presses that
        // prolong it; three frames of slack cover stepping.
        Assert.InRange(frames * NewsStage.FrameTime, stage.Panel._fadeTime, stage.Panel._fadeTime + 3 * NewsStage.FrameTime);
        Assert.Equal(0f, stage.PopupAlpha);
        // Hiding must begin once, and its keyword update must run once, however often the key is
        // pressed.
        Assert.Single(log.Entries, e => e.Message == "Hiding News Popup");
        Assert.Single(stage.Analytics.Calls, c => c.StartsWith("SetKeywordsVersion", StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_with_the_popup_fading_and_shown_allocate_nothing_once_its_text_is_laid_out()
    {
        var stage = retrieved("{}");
        var popup = stage.ShowPopup(false);
        stage.RunUntil(() => popup.Finished, 5);
        // This first showing and hiding gets the text laid out, so one-time layout work stays out
        // of the measurement.
        stage.Panel.Hide();
        stage.Step(30);

        var button = stage.Game.CreateUIObject("NewsButton").Add<Button>();
        stage.Panel.AttachNewsButton(button);
        button.Click();
        // The frame that handles the click is left outside the measured stretch.
        stage.Step();
        long allocatedOver(int frames) => SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < frames; i++) stage.Host.Step();
        });
        // Mid-fade, then shown (the screen report at the fade's end is a one-time event between the two).
        var fading = allocatedOver(8);
        stage.Step(20);
        var shown = allocatedOver(60);
        var allocated = fading + shown;
        // Confirms that the fade had ended, so the second figure covers a fully shown popup.
        Assert.Equal(1f, stage.PopupAlpha);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    public void A_required_update_opens_the_product_site_and_keeps_the_popup_only_on_a_local_network(NetworkReachability network, bool forced)
    {
        var stage = retrieved("{\"upgrade_required\":true}", network);
        var popup = stage.ShowPopup(false);
        stage.RunUntil(() => popup.Finished, 5);

        // Held for half a second: the store opens once for the press, not once per frame.
        stage.Game.Input.SetKey(Key.Escape, true);
        stage.Step(30);
        stage.Game.Input.SetKey(Key.Escape, false);
        stage.Step(30);

        // On a local network a required update makes Escape open the product site and leaves the
        // popup up. On a carrier network the same metadata lets Escape close it as usual, without
        // opening anything.
        Assert.Equal(forced, stage.Panel.IsShowing);
        Assert.Equal(forced ? ["https://korvo.app"] : [], stage.Links.Opened);
        Assert.Equal(forced ? "ForcedToUpdate" : "SetKeywordsVersion -1", stage.Analytics.Calls[^1]);
        Assert.Equal(forced ? 1f : 0f, stage.PopupAlpha);
        // Constrains the unforced case: once closed, the panel must no longer claim the back key.
        Assert.False(stage.Panel.AnswersBackKey && !forced);
    }

    [Theory]
    [InlineData("market://details?id=com.tarsel.korvo", "https://korvo.app")]
    [InlineData("mailto:support@korvo.app", "mailto:support@korvo.app")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void Links_in_the_news_open_only_web_and_mail_addresses_and_a_store_link_opens_the_product_site(string id, string? opened)
    {
        var stage = retrieved("{}");
        using var log = new LogCapture();

        // Called without showing the popup, so the result depends on the address and not on the
        // fade.
        stage.Panel.HandleLinkClick(id, "here", 0);

        Assert.Equal(opened is null ? [] : [opened], stage.Links.Opened);
        // The click is logged before the outcome matters, for refused addresses too; those must
        // also leave a warning that names the address.
        Assert.Contains(log.Messages(LogSeverity.Message), m => m == "Link was clicked " + id + " -- here --[0]");
        if (opened is null) Assert.Contains(log.Messages(LogSeverity.Warning), m => m.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_without_any_metadata_puts_the_built_in_keywords_back_over_stored_ones_of_another_version()
    {
        // Stored before the stage is built, because building it loads the keyword version, as the
        // check for 3 shows.
        var preferences = new MemoryPreferences();
        preferences.SetInt(PP.KEYWORD_VERSION, 3);
        preferences.SetString(PP.KEYWORDS, "Old|Words");
        var stage = retrieved(null, preferences: preferences);
        Assert.Equal(3, AdMob.KEYWORD_VERSION);

        // Hiding applies the keywords even though the popup was never shown. Without metadata the
        // defaults stand in: version -1 differs from the stored 3, so the built-in list is written
        // back and keyword use goes off.
        stage.Panel.Hide();

        Assert.Equal(-1, preferences.GetInt(PP.KEYWORD_VERSION));
        Assert.Equal("Boxing|Fighting|Wrestling|Kickboxing|Fitness|Sport Gear|Sports|MMA|Judo", preferences.GetString(PP.KEYWORDS));
        Assert.False(AdMob.UseKeywords);
    }
}
