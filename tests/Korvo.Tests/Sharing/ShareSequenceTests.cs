/*
 * Plays shares from the move view through a SceneDriver: pick a category and a move, press share,
 * wait for the sheet, then look at the request, the log and the menu. Each test calls start first,
 * since it creates the app that Menu and the helpers rely on. The picture and the link arrive some
 * frames after the press, partly from other threads, so waitForSheet has to step the app before a
 * request can be read. The last test needs no app and checks only how the share text is filled in.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Share;
using Korvo.Tests.Support;
using Tarsel.Config;

namespace Korvo.Tests.Share;

/// <summary>A user's shares from the move view, headless: the capture, the link, the share sheet and what is restored.</summary>
public sealed class ShareSequenceTests : AppTestBase, IDisposable
{
    /// <summary>
    /// Stays null in a test that never calls start, which is why Dispose allows for it.
    /// </summary>
    private SceneDriver? _app;

    public void Dispose() => _app?.Dispose();

    private MenuManager Menu => MenuManager.instance!;

    private SceneDriver start(bool online = false, params string[] args)
    {
        _app = online ? SceneDriver.Online(null, args) : new SceneDriver(null, args);
        // Short links are asked for only once analytics has started, which takes a moment of real time.
        var analytics = (TarselAnalytics.IAnalyticsService)_app.Game.Services!.GetService(typeof(TarselAnalytics.IAnalyticsService))!;
        var until = DateTime.UtcNow.AddSeconds(10);
        // Without services there is nothing to wait for, so an offline start skips the loop and
        // returns the app as built.
        while (online && !analytics.IsInitialized())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("Analytics did not start.");
            _app.Step();
            Thread.Sleep(2);
        }
        return _app;
    }

    private static void select(SceneDriver app, string category, string move)
    {
        // The move's button belongs to the opened category, so the category is clicked first and
        // given time to open before the move is clicked.
        app.Click(category + "_Button");
        app.Wait(0.6);
        app.Click(move + "_Button");
        app.Wait(0.4);
    }

    /// <summary>Steps until the share sheet opens (the link may come from the services on another thread).</summary>
    private static void waitForSheet(SceneDriver app)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        // Both conditions must hold before the request is read: the menu has finished its own part
        // of the share and the sheet is up.
        while (MenuManager.instance!.IsSharing || !app.Game.ShareSheet.IsShowing)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The share sheet did not open.");
            app.Step();
            Thread.Sleep(1);
        }
    }

    private static string[] logged(string prefix) =>
        TarselLog.Facility.GetCollected().Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Without_a_short_link_the_text_carries_the_web_site_and_everything_is_put_back()
    {
        // The online driver lets analytics start, so a short link is asked for, while --offline
        // makes that request fail. The share must then fall back to the plain web address instead
        // of stopping.
        var app = start(online: true, "--offline");
        select(app, "Punches", "jab");
        var jab = app.App.Catalogue.FindMove("jab")!;
        Assert.True(app.Find(Korvo.Scenes.MoveViewOverlay.ShareButtonName).ActiveInHierarchy);
        Assert.True(Menu.animationManager!.IsPlaying);

        app.Click(Korvo.Scenes.MoveViewOverlay.ShareButtonName);
        // The title reads the move's button name at once, for the picture, and the move holds still.
        Assert.Equal(jab.buttonName, Menu.titlebar!.Text);
        Assert.False(Menu.animationManager.IsPlaying);
        waitForSheet(app);

        var request = app.Game.ShareSheet.Current!;
        Assert.Equal("I'm training " + jab.buttonName + " using Korvo right now! Check it out for yourself: " + Sharing.DEFAULT_URL, request.Text);
        Assert.Equal("https://korvo.app", Sharing.DEFAULT_URL);
        Assert.Equal(("Korvo", "Share this move!", Sharing.DEFAULT_URL), (request.Subject, request.Title, request.Link));
        Assert.Equal(Path.Combine(app.App.Folders.TemporaryCachePath, "ScreenShot.png"), request.FilePath);
        // The failure is logged once by the link's creation and once by the share that goes on
        // without it.
        Assert.Contains("Screenshot: shortlink creation had errors", logged("Screenshot:"));
        Assert.Single(logged("Short link creation failed"));
        Assert.False(app.Game.Notices.IsActivityIndicatorShowing);
        // The sheet opens before the restoring is checked, so the app gets a moment to start the
        // move again and put the title back to the display name.
        app.Wait(0.3);
        Assert.True(Menu.animationManager.IsPlaying);
        Assert.Equal(jab.displayName, Menu.titlebar.Text);
        // Every object hidden for the picture is back.
        Assert.True(app.Find("BottomControls").ActiveInHierarchy);
        Assert.True(app.Find("FavoriteToggle").ActiveInHierarchy);
        Assert.Null(app.Game.FindObject("CaptureBrand"));
    }

    [Fact]
    public void A_second_press_while_the_first_share_runs_starts_no_second_capture_and_keeps_the_move_playing_after()
    {
        var app = start(online: true, "--offline");
        select(app, "Punches", "cross");
        // All in one frame: the capture waits for the frame's end.
        Menu.ShareScreenshot();
        Assert.True(Menu.screenshotTaker!.IsCapturing);
        // This callback must never run. If it did, its exception's message would turn up in the
        // log, where the check further down looks for it.
        Menu.screenshotTaker.TakeScreenshot(_ => throw new InvalidOperationException("a second capture ran"));
        Menu.ShareScreenshot();
        waitForSheet(app);
        app.Wait(0.5);

        Assert.Single(logged("Screenshot: start creation of shortlink"));
        Assert.DoesNotContain(TarselLog.Facility.GetCollected(), e => e.Message.Contains("a second capture ran", StringComparison.Ordinal));
        // The second press comes while the move is already held still for the picture. Had it
        // noted that as the state to return to, the move would stay stopped here.
        Assert.True(Menu.animationManager!.IsPlaying);
    }

    [Fact]
    public async Task Two_shares_of_two_moves_each_get_the_short_link_of_their_own_move()
    {
        var app = start(online: true);
        select(app, "Punches", "jab");
        app.Click(Korvo.Scenes.MoveViewOverlay.ShareButtonName);
        waitForSheet(app);
        var first = app.Game.ShareSheet.Current!.Link!;
        // The first sheet has to go before the next share, or waitForSheet could take it for the
        // second one and read the first link again.
        app.Click(Engine.UI.Notices.ShareSheet.CLOSE);

        app.Click("cross_Button");
        app.Wait(0.4);
        app.Click(Korvo.Scenes.MoveViewOverlay.ShareButtonName);
        waitForSheet(app);
        var second = app.Game.ShareSheet.Current!.Link!;

        Assert.StartsWith(Sharing.DEEPLINK_DOMAIN + "/", first);
        Assert.StartsWith(Sharing.DEEPLINK_DOMAIN + "/", second);
        Assert.NotEqual(first, second);
        Assert.Contains("Screenshot: starting share part", logged("Screenshot:"));
        var generated = logged("Generated short link");
        // Comparing the whole list also shows that each share made one link, in the order of the
        // presses.
        Assert.Equal(["Generated short link " + first, "Generated short link " + second], generated);
        // The services keep what each link was made of: the source names its move.
        using var http = new HttpClient();
        Assert.Contains("korvo.app/?move=jab", await http.GetStringAsync(first));
        Assert.Contains("korvo.app/?move=cross", await http.GetStringAsync(second));
    }

    [Fact]
    public void The_back_key_closes_the_share_sheet_before_it_leaves_the_category()
    {
        var app = start(online: true, "--offline");
        select(app, "Punches", "jab");
        app.Click(Korvo.Scenes.MoveViewOverlay.ShareButtonName);
        waitForSheet(app);

        // The same key does two things in turn: the first press is used up by the sheet and leaves
        // the category open, and only the second goes back to the top level.
        app.Back();
        app.Wait(0.5);
        Assert.False(app.Game.ShareSheet.IsShowing);
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
        app.Back();
        app.Wait(0.6);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
    }

    [Fact]
    public void Without_a_move_on_show_the_share_does_nothing()
    {
        var app = start();
        Menu.ShareScreenshot();
        app.Wait(0.5);
        Assert.False(app.Game.ShareSheet.IsShowing);
        // No log line at all means that the share stopped before the capture, not merely before
        // the sheet.
        Assert.Empty(logged("Screenshot:"));
    }

    /// <summary>
    /// Only {0} and {1} have values, the move's name and the link. The first row asks for a third
    /// value, and the second has a brace that is never closed, so string formatting throws for
    /// both.
    /// </summary>
    [Theory]
    [InlineData("Try {0} at {2}")]
    [InlineData("Try {0 at {1}")]
    public void A_share_text_from_remote_settings_that_cannot_be_filled_in_gives_way_to_the_built_in_one(string format)
    {
        Sharing.TEXTFORMAT_TO_SHARE = format;
        Assert.Equal("I'm training Jab using Korvo right now! Check it out for yourself: https://korvo.app",
            SocialMediaSharer.ShareText("Jab", "https://korvo.app"));
        Assert.Contains(TarselLog.Facility.GetCollected(), e => e.Severity == LogSeverity.Warning);
    }
}
