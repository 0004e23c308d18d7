/*
 * Hands links from a second start to an app that is already running, both in this one process. The
 * app runs headless on a temporary data folder, and secondStart calls Program.Main with a link and
 * the same folder, so that the call finds the app, passes the link on and exits. Nothing moves in
 * the running app by itself, so waitFor then steps it until the log reports the link, and only
 * after that is the menu's state checked.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Logging;
using Korvo.Share;
using Korvo.Tests.Support;
using Korvo.Testing;

namespace Korvo.Tests.Share;

/// <summary>Links that reach a running app from a second start, and the menu that follows them at once.</summary>
public sealed class ReceivedLinkTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly SceneDriver _app;

    public ReceivedLinkTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    private MenuManager Menu => MenuManager.instance!;

    private int secondStart(string link)
    {
        using var console = new ConsoleCapture();
        var exit = Program.Main([link, "--data-dir", _data.Path]);
        Assert.Contains("already running", console.Out);
        return exit;
    }

    /// <summary>The link arrives on a pool thread and is posted to the main thread: step until the menu has it.</summary>
    private void waitFor(Func<bool> done)
    {
        // The limit is real time, because the pool thread does not follow the app's stepped clock,
        // and the short sleep lets that thread run. The closing second of app time lets the menu
        // act on a link that has only just been logged.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException();
            _app.Step();
            Thread.Sleep(1);
        }
        _app.Wait(1.0);
    }

    [Fact]
    public void A_second_start_with_a_link_hands_it_over_and_the_menu_opens_the_move_at_once()
    {
        _app.Wait(0.5);
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.4);

        Assert.Equal(0, secondStart("korvo:https://korvo.app/?move=rear_elbow"));
        waitFor(() => TarselLog.Facility.GetCollected().Any(e => e.Message == "Received dynamic link korvo:https://korvo.app/?move=rear_elbow"));

        Assert.Equal("rear_elbow", Menu.CurrentSelectedData?.animationName);
        Assert.Equal("Elbows", Menu.CurrentCategory);
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
        Assert.True(Tarsel.Config.Global.SFX_ENABLED);
    }

    [Theory]
    [InlineData("https://korvo.app/?move=jab&utm_source=mail")]
    [InlineData("https://elsewhere.example/")]
    [InlineData("https://korvo.app/?move=../../etc/passwd")]
    public void A_handed_over_link_to_no_move_leaves_the_menu_where_it_was(string link)
    {
        _app.Wait(0.5);
        Assert.Equal(0, secondStart(link));
        // These links change nothing in the menu, so the log entry is the only sign that the link
        // has arrived and the checks below mean something.
        waitFor(() => TarselLog.Facility.GetCollected().Any(e => e.Message == "Received dynamic link " + link));

        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.Null(Menu.CurrentSelectedData);
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
        Assert.Empty(((Engine.Platform.RecordingLinkOpener)_app.Game.Links).Opened);
    }
}
