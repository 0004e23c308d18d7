/*
 * Plays a fixed series of clicks, keys and back presses on the main screen and compares the events
 * it leaves in the analytics store, in order, with an expected list. Events recorded during
 * start-up are skipped by their count, taken once analytics is ready. Each event is flattened to
 * its name and parameter values, so a wrong or extra parameter fails the comparison as well.
 */
using Korvo.Tests.Support;
using TarselAnalytics.Store;

namespace Korvo.Tests.Analytics;

/// <summary>A user's walk through the main screen, as the analytics store records it.</summary>
public sealed class MenuAnalyticsTests : AppTestBase, IDisposable
{
    // Made after the base class has reset the app's static classes.
    private readonly SceneDriver _app;

    public MenuAnalyticsTests() => _app = new SceneDriver();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Waits for the service as well as the store. The null check comes first, so the service is
    /// not asked before the store exists.
    /// </summary>
    private AnalyticsStore store()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (_app.App.Analytics.Store is null || !initialized())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("Analytics did not start.");
            _app.Step();
            Thread.Sleep(2);
        }
        return _app.App.Analytics.Store;
    }

    private bool initialized() => ((TarselAnalytics.IAnalyticsService)_app.Game.Services!.GetService(typeof(TarselAnalytics.IAnalyticsService))!).IsInitialized();

    private string[] names(AnalyticsStore s, int from) => s.Events().Skip(from).Select(e => e.Name + describe(e)).ToArray();

    private static string describe(StoredEvent e) => e.Parameters.Count == 0 ? "" : "(" + string.Join(",", e.Parameters.Values) + ")";

    [Fact]
    public void Categories_moves_favourites_full_screen_low_memory_and_the_quit_question_are_reported()
    {
        var s = store();
        var from = s.Events().Count;

        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.5);
        _app.Click("FavoriteToggle");
        _app.PressKey(Korvo.Engine.Input.Key.F);
        _app.Wait(0.5);
        _app.Back();
        _app.Wait(0.5);
        _app.Game.Memory.RaiseLowMemory();
        // The two memory warnings lie eleven seconds apart, and the expected list still holds a
        // single low_mem_warn.
        _app.Wait(11);
        _app.Game.Memory.RaiseLowMemory();
        _app.Back();
        _app.Wait(0.5);
        _app.Back();
        _app.Wait(0.5);

        Assert.Equal(
        [
            "view_item_list(Punches)",
            "view_item(Punches,jab)",
            "favorite(jab)",
            "fullscreen(True)",
            "fullscreen(False)",
            "low_mem_warn",
            "screen_view(QuitScreen)",
        ], names(s, from));
        // The quit question counts as a screen view but leaves this key on the screen beneath it.
        Assert.Equal("Main", s.CustomKeys()["screen"]);
    }
}
