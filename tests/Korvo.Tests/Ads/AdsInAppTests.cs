/*
 * Runs the app through a SceneDriver on a temporary data folder and checks what the banner, the
 * ad-free popup and the rewarded video do to the menu, the preferences and the log. The
 * constructor starts the app and then opens the log capture. The tests click objects by name and
 * step frames, with until polling wherever a result takes an unknown number of frames. Each test
 * first waits in bannerInPlace, because the arriving banner shifts the buttons it is about to
 * click. xUnit builds a new instance for each test, so the folder, app and log are not shared
 * between them.
 */
using System.Numerics;
using Korvo.Ads;
using Korvo.Ads.MobileAds;
using Korvo.Catalogue;
using Korvo.Engine.Logging;
using Korvo.Engine.UI;
using Korvo.Tests.Support;

namespace Korvo.Tests.Advertising;

/// <summary>The ads in the running app, with the house ads of the services inside it.</summary>
public sealed class AdsInAppTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly LogCapture _log;
    private readonly SceneDriver _app;

    public AdsInAppTests()
    {
        // Written before the start, so that the marker is already in the data folder when the app
        // opens it.
        File.WriteAllText(Path.Combine(_data.Path, "log_enabled"), "");
        _app = SceneDriver.Online(_data.Path);
        // After the start: the run's log session begins with it.
        _log = new LogCapture();
    }

    public void Dispose()
    {
        // The app goes first, while the log capture and the folder it was started on still exist.
        _app.Dispose();
        _log.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The limit counts real time, not game time. The short sleep gives work outside the frame loop
    /// a chance to finish between steps, and the two closing steps run even when the condition held
    /// at once, so that the frame's consequences are in place before the caller looks.
    /// </summary>
    private void until(Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("The app did not get there in time.");
            Thread.Sleep(2);
            _app.Step();
        }
        _app.Step(2);
    }

    private string videoButtonLabel => _app.Find("RewardedVideoButton").GetComponentInChildren<Label>()!.Text;

    // The menu moves up for the banner: clicks wait for it, so that a press and its release meet the same button.
    private void bannerInPlace() => until(() => _app.Ads.Presenter.BannerRect is not null && MenuManager.instance!.menuPanel!.Padding.Bottom > 0);

    private bool logged(string text) => _log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_banner_comes_at_the_bottom_the_menu_makes_room_and_the_viewers_controls_move_above_it()
    {
        var controls = _app.Find("BottomControls").GetRectTransform()!;
        bannerInPlace();
        // Read only once the banner is in place; the lift itself is measured at the end, against
        // the position without a banner.
        var lifted = controls.AnchoredPosition;

        // 1920 × 90 pixels in a 1920 × 1080 window; the menu keeps 10 units of it for the gap it leaves.
        var banner = _app.Ads.Presenter.BannerRect!;
        Assert.Equal(new Vector2(1920f, 90f), banner.SizeDelta);
        Assert.Equal(80, MenuManager.instance!.menuPanel!.Padding.Bottom);
        Assert.True(_app.Find("BannerBackground").ActiveSelf);
        Assert.StartsWith("https://korvo.app/features/", AdManager.Banner!.Creative!.ClickUrl);

        _app.Click(AdPresenter.BANNER);
        until(() => logged("OnAdLeavingApplication event received."));
        Assert.Contains(AdManager.Banner!.Creative!.ClickUrl, ((Engine.Platform.RecordingLinkOpener)_app.Game.Links).Opened);

        // Taking the space away lowers the controls again, so the difference is the lift: 90 units
        // of banner less the 10 of the gap, 80.
        MenuManager.instance!.EnableBannerSpace(false, Vector2.Zero);
        Assert.Equal(new Vector2(0f, 80f), lifted - controls.AnchoredPosition);
    }

    [Fact]
    public void A_video_asked_for_in_the_popup_loads_plays_to_its_end_and_takes_the_banner_away_for_the_day()
    {
        bannerInPlace();
        _app.Click(Korvo.Scenes.AdFreePopupView.OPEN_BUTTON);
        _app.Wait(0.5);
        Assert.Equal(AdDisablePopup.LOAD_VIDEO, videoButtonLabel);

        _app.Click("RewardedVideoButton");
        _app.Step(2);
        Assert.Equal(AdDisablePopup.ONE_MOMENT, videoButtonLabel);
        Assert.False(_app.Find("RewardedVideoButton").GetComponent<Button>()!.Interactable);
        until(() => videoButtonLabel == AdDisablePopup.WATCH_VIDEO);

        _app.Click("RewardedVideoButton");
        _app.Step(2);
        Assert.True(_app.Ads.Presenter.IsFullScreenShowing);
        // The pattern is false for a missing object as well as for an inactive one, so the popup
        // may be hidden or destroyed.
        Assert.False(_app.Game.FindObject("RewardedVideoGroup") is { ActiveInHierarchy: true });
        _app.Wait(RewardBasedVideoAd.VIDEO_SECONDS + 0.5);
        // The banner has to go when the video ends, while the full-screen ad is still open; the
        // close button is pressed only afterwards.
        until(() => _app.Ads.Presenter.BannerRect is null);
        _app.Click(AdPresenter.CLOSE_BUTTON);
        _app.Step(2);

        Assert.False(_app.Ads.Presenter.IsFullScreenShowing);
        Assert.Equal(0, MenuManager.instance!.menuPanel!.Padding.Bottom);
        Assert.False(_app.Game.FindObject("BannerBackground") is { ActiveInHierarchy: true });
        Assert.Equal(DateTime.Now.ToString("yyyy.MM.dd"), _app.App.Preferences.GetString(AdManager.ADS_DISABLED_PREF_KEY));
        Assert.True(logged("ScreenVisit (AdDisablePopup)"));
        Assert.True(logged("LeftScreen - Going to: Settings"));
    }

    [Fact]
    public void The_back_key_closes_the_ad_free_popup_before_it_leaves_the_open_category()
    {
        bannerInPlace();
        // An open category gives the back key two things to close, which makes the order visible:
        // the first press leaves CATEGORY_SELECTED standing, the second returns to TOPLEVEL.
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click(Korvo.Scenes.AdFreePopupView.OPEN_BUTTON);
        _app.Wait(0.5);
        Assert.True(_app.Find("RewardedVideoGroup").ActiveSelf);

        _app.Back();
        _app.Wait(0.3);

        Assert.False(_app.Game.FindObject("RewardedVideoGroup") is { ActiveInHierarchy: true });
        Assert.Equal(MenuStates.CATEGORY_SELECTED, MenuManager.instance!.CurrentMenuState);
        Assert.True(logged("LeftScreen - Going to: Settings"));
        _app.Back();
        _app.Wait(0.6);
        Assert.Equal(MenuStates.TOPLEVEL, MenuManager.instance!.CurrentMenuState);
    }
}
