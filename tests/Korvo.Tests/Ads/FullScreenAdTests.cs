/*
 * Checks the interstitial shown at start-up and the rewarded video, from request to closing.
 * AdHarness answers by ad format, so one format can fail while the others are filled.
 * WaitAndShowInterstitial is run as a game routine and ends when the ad is loaded, has failed or
 * has used up its time. The remote switch delay_rewarded decides whether a video is requested only
 * on demand or already at start, and with it how a no fill is handled.
 */
using Korvo.Ads;
using Korvo.Ads.MobileAds;
using Korvo.Engine.Logging;
using Korvo.Testing;
using Korvo.Wire;

namespace Korvo.Tests.Advertising;

public sealed class FullScreenAdTests : AppTestBase
{
    /// <summary>
    /// True loads a video only when it is asked for; false requests it in advance.
    /// </summary>
    private static Dictionary<string, object> delayRewarded(bool delay) => new() { ["delay_rewarded"] = delay };

    [Fact]
    public void A_loaded_interstitial_is_shown_over_everything_and_reports_its_adapter_and_id()
    {
        using var h = new AdHarness();
        var ads = h.Start();
        h.RunUntil(ads.HasInterstitial);

        ads.ShowInterstitial();
        h.Settle();

        Assert.True(h.Sdk.Presenter.IsFullScreenShowing);
        Assert.Contains("LogMediationAdapter", h.Analytics.Calls);
        Assert.Contains("LogLastAdId", h.Analytics.Calls);
        Assert.Contains("Interstitial will be shown by: interstitialAdapter", h.Log.Messages(LogSeverity.Message));
        // Showing uses the ad up, so none is available even while it is still on screen.
        Assert.False(ads.HasInterstitial());
        h.Game.FindObject(AdPresenter.CLOSE_BUTTON)!.GetComponent<Engine.UI.Button>()!.Click();
        // The text is compared whole, so it must match the app's log line letter for letter.
        h.RunUntil(() => h.Log.Messages(LogSeverity.Message).Contains("Interstitial: OnOnAdClosed event received."));
        Assert.False(h.Sdk.Presenter.IsFullScreenShowing);
        // Shown once: no second interstitial is asked for.
        Assert.Single(h.Requests(AdFormats.INTERSTITIAL));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(200)]
    public void A_failed_interstitial_ends_the_start_up_wait_at_once_and_is_reported_when_the_start_tries_to_show_it(int status)
    {
        using var h = new AdHarness();
        // Status 200 stands for a proper answer without an ad, 500 for a server error. Both must
        // end the wait, and the other formats are filled so that only the interstitial fails.
        h.Fill = r => r.Format == AdFormats.INTERSTITIAL ? (status == 200 ? AdHarness.NoFill(r) : ServerReply.Text(status, "{}")) : AdHarness.Filled()(r);
        var ads = h.Start();
        // A routine needs a component to run on; this one serves only as its host.
        var wait = h.Game.CreateObject("Start").AddComponent<RecordingAdSpace>();
        var done = false;
        wait.StartRoutine(then(ads.WaitAndShowInterstitial(3f), () => done = true));
        h.RunUntil(() => done, realSeconds: 5);

        Assert.True(ads.InterstitialFailed);
        Assert.False(ads.HasInterstitial());
        Assert.Single(h.Analytics.Calls, c => c == "LogNoInterstitial");
        Assert.Contains("No Interstitial was loaded. Won't show.", h.Log.Messages(LogSeverity.Warning));
        // Game time since the harness began, start included, is below 2.5 seconds, so the 3 second
        // bound cannot have been what ended the wait.
        Assert.True(h.Game.Time.UnscaledTime < 2.5, "the wait ended at the failure, not at its bound");
    }

    [Fact]
    public void An_interstitial_that_never_answers_holds_the_start_up_for_three_seconds_of_real_time_only()
    {
        using var h = new AdHarness();
        // Silence is neither a load nor a failure, which leaves the time bound as the only way out
        // of the wait.
        h.Fill = r => r.Format == AdFormats.INTERSTITIAL ? new ServerReply.Silence() : AdHarness.Filled()(r);
        var ads = h.Start();
        h.UntilRequests(AdFormats.INTERSTITIAL, 1);
        var start = h.Game.Time.UnscaledTime;
        var wait = h.Game.CreateObject("Start").AddComponent<RecordingAdSpace>();
        var done = false;
        wait.StartRoutine(then(ads.WaitAndShowInterstitial(3f), () => done = true));
        // With the game clock stopped, the wait can end only if it counts unscaled time.
        h.Game.Time.TimeScale = 0f;
        while (!done) h.Frame(0.1f);

        // Frames of 0.1 seconds can carry the wait a little past 3 seconds, hence the wider upper
        // margin.
        Assert.InRange(h.Game.Time.UnscaledTime - start, 2.95, 3.25);
        Assert.Contains("LogNoInterstitial", h.Analytics.Calls);
    }

    [Fact]
    public void On_demand_a_video_is_loaded_only_when_asked_and_a_no_fill_shows_the_toast_without_a_retry()
    {
        using var h = new AdHarness(remote: delayRewarded(true));
        h.Fill = r => r.Format == AdFormats.REWARDED ? AdHarness.NoFill(r) : AdHarness.Filled()(r);
        var ads = h.Start();
        h.Wait(5);
        Assert.Empty(h.Requests(AdFormats.REWARDED));

        ads.RequestRewardedVideo();
        // The flag is set by the call itself, before any answer, so the popup can show that it is
        // loading.
        Assert.True(AdManager.RewardedVideoLoading);
        h.UntilRequests(AdFormats.REWARDED, 1);
        h.RunUntil(() => h.Game.Notices.IsToastShowing);

        Assert.Equal(AdManager.NO_FILL_MESSAGE, h.Game.Notices.ToastText);
        // The wording is pinned as well, because the check above would pass with any text in the
        // constant.
        Assert.Equal("There is NO video available at the moment.\nTry again later.", AdManager.NO_FILL_MESSAGE);
        Assert.False(AdManager.RewardedVideoLoading);
        Assert.False(AdManager.RewardedVideoAvailable);
        // Long enough for two of the 30 second retries that loading in advance makes; on demand
        // there must be none.
        h.Wait(65);
        Assert.Single(h.Requests(AdFormats.REWARDED));
        Assert.True(h.Space.VideoButtonUpdates >= 1, "the popup's button followed the failure");
    }

    [Fact]
    public void In_advance_a_video_is_requested_at_start_and_after_a_no_fill_again_every_30_seconds()
    {
        using var h = new AdHarness(remote: delayRewarded(false));
        h.Fill = r => r.Format == AdFormats.REWARDED ? AdHarness.NoFill(r) : AdHarness.Filled()(r);
        h.Start();
        h.UntilRequests(AdFormats.REWARDED, 1);
        // Still one request at 29.5 seconds and a second by 30.5; the later wait repeats this to
        // show that the retry keeps going.
        h.Wait(29.5);
        Assert.Single(h.Requests(AdFormats.REWARDED));
        h.Wait(1);
        h.UntilRequests(AdFormats.REWARDED, 2);
        h.Wait(30.5);
        h.UntilRequests(AdFormats.REWARDED, 3);

        // Nobody asked for this video, so its failure is not announced to the user.
        Assert.False(h.Game.Notices.IsToastShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_watched_to_the_end_removes_the_banner_for_the_day_and_one_closed_early_changes_nothing(bool watchToEnd)
    {
        using var h = new AdHarness(remote: delayRewarded(true));
        var ads = h.Start();
        ads.ShowBannerAd();
        // The banner has to be up first, since its removal is the reward being checked.
        h.RunUntil(() => h.Space.Spaces.Count == 1);
        ads.RequestRewardedVideo();
        h.RunUntil(() => AdManager.RewardedVideoAvailable);

        ads.ShowRewardedVideo();
        Assert.True(h.Sdk.Presenter.IsFullScreenShowing);
        // Either 0.2 seconds past the end or a full second short of it, so rounding in the 0.1
        // second frames cannot change the case.
        var seconds = watchToEnd ? RewardBasedVideoAd.VIDEO_SECONDS + 0.2f : RewardBasedVideoAd.VIDEO_SECONDS - 1f;
        for (var t = 0f; t < seconds; t += 0.1f) h.Frame(0.1f);
        h.Settle();
        h.Sdk.Presenter.CloseFullScreen();
        // The first request was the explicit one; the second follows the closing of the video by
        // itself.
        h.RunUntil(() => h.Requests(AdFormats.REWARDED).Count == 2);
        h.Settle();

        Assert.Equal(watchToEnd, h.Log.Messages(LogSeverity.Message).Contains("RewardedVid: OnAdRewarded event received."));
        Assert.Equal(watchToEnd, h.Preferences.HasKey(AdManager.ADS_DISABLED_PREF_KEY));
        if (watchToEnd)
        {
            Assert.Equal("2026.12.24", h.Preferences.GetString(AdManager.ADS_DISABLED_PREF_KEY));
            // The last entry takes the space back: disabled, with a zero size.
            Assert.Equal((false, System.Numerics.Vector2.Zero), h.Space.Spaces[^1]);
            Assert.Null(h.Sdk.Presenter.BannerRect);
            Assert.Null(AdManager.Banner);
        }
        else
        {
            // Only the entry from the banner's arrival, so the menu was never told to close the
            // gap.
            Assert.Single(h.Space.Spaces);
            Assert.NotNull(h.Sdk.Presenter.BannerRect);
        }
        // Either way the next video is asked for at once.
        Assert.Equal(2, h.Requests(AdFormats.REWARDED).Count);
    }

    [Fact]
    public void Showing_a_video_that_is_not_loaded_does_nothing()
    {
        // Without loading in advance no video has been requested here, so there is none to show.
        using var h = new AdHarness(remote: delayRewarded(true));
        var ads = h.Start();
        ads.ShowRewardedVideo();
        h.Settle();
        Assert.False(h.Sdk.Presenter.IsFullScreenShowing);
    }

    /// <summary>
    /// Yielding the inner routine makes the game run it to its end before the action is called. The
    /// tests learn this way when the start-up wait is over.
    /// </summary>
    private static System.Collections.IEnumerator then(System.Collections.IEnumerator first, Action after)
    {
        yield return first;
        after();
    }
}
