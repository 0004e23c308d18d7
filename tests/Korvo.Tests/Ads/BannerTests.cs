/*
 * Checks which banners are requested, how they are drawn and what goes along with an ad request. A
 * test builds an AdHarness, scripts the server's answer through Fill, calls Start and then usually
 * ShowBannerAd, and waits for a recorded request or for an entry in Space.Spaces, where the size
 * handed to the menu ends up. Retry delays are tested by advancing the game clock with Wait.
 * Privacy choices, keywords and the development switch are static, so a test sets them before the
 * request that should carry them.
 */
using System.Numerics;
using Korvo.Ads;
using Korvo.Ads.MobileAds;
using Korvo.Engine.Logging;
using Korvo.Wire;
using Tarsel.Config;

namespace Korvo.Tests.Advertising;

public sealed class BannerTests : AppTestBase
{
    [Fact]
    public void A_loaded_smart_banner_is_drawn_at_the_bottom_and_the_menu_gets_its_size_in_reference_units()
    {
        using var h = new AdHarness(1280, 720);
        var ads = h.Start();
        ads.ShowBannerAd();
        // An entry appears only when the menu is told of the banner's size, so this waits for the
        // load and not just for the request.
        h.RunUntil(() => h.Space.Spaces.Count > 0);

        var request = Assert.Single(h.Requests(AdFormats.BANNER));
        Assert.Equal(AdManager.SMART_BANNER_ID, request.AdUnit);
        // 1280 × 50 pixels in a 1280 × 720 window is 1920 × 75 units.
        var (enable, size) = Assert.Single(h.Space.Spaces);
        Assert.True(enable);
        Assert.Equal(1920f, size.X, 1);
        Assert.Equal(75f, size.Y, 1);
        var drawn = h.Sdk.Presenter.BannerRect;
        Assert.NotNull(drawn);
        Assert.Equal(new Vector2(1920f, 75f), drawn!.SizeDelta);
        // An anchor of 0 is the bottom edge of the screen.
        Assert.Equal(0f, drawn.AnchorMin.Y);
        Assert.Contains("LogLastAdId", h.Analytics.Calls);
        Assert.False(ads.RequestingBanner);
    }

    [Fact]
    public void A_banner_asked_for_before_the_initialisation_ended_is_reported_and_requested_once_it_has()
    {
        using var h = new AdHarness();
        // Start returns before the SDK is ready, so the next call meets an uninitialised SDK: it
        // reports that and must leave the banner pending.
        var ads = h.Start(waitForInit: false);
        ads.ShowBannerAd();
        Assert.Single(h.Analytics.Calls, c => c == "SetAdMobCantInit");
        Assert.Empty(h.Requests(AdFormats.BANNER));

        h.RunUntil(() => h.Space.Spaces.Count > 0);
        // More frames after the banner is up, so that a second request or report would show before
        // the counts are checked.
        h.Settle();

        Assert.Single(h.Requests(AdFormats.BANNER));
        Assert.Single(h.Analytics.Calls, c => c == "SetAdMobCantInit");
    }

    [Fact]
    public void When_the_ad_server_cannot_be_reached_at_start_the_sdk_still_reports_every_adapter_and_ads_fail_quietly()
    {
        using var h = new AdHarness();
        // Two separate failures: the adapters get no answer during initialisation, and each ad
        // request gets a server error.
        h.AdaptersAnswer = false;
        h.Fill = _ => Korvo.Testing.ServerReply.Text(500, "{}");
        var ads = h.Start();
        ads.ShowBannerAd();
        h.UntilRequests(AdFormats.BANNER, 1);

        // Every adapter needs its own status line, and the initialisation must still be reported
        // as ended, since banner requests wait for it.
        foreach (var adapter in MobileAdsSdk.MEDIATION_ADAPTERS)
            Assert.Contains(h.Log.Messages(LogSeverity.Message), m => m.StartsWith(adapter + " status: NotReady, The ad server cannot be reached", StringComparison.Ordinal));
        Assert.Contains("AdMob Initialized", h.Log.Messages(LogSeverity.Message));
        Assert.Empty(h.Space.Spaces);
    }

    [Fact]
    public void No_fill_retries_two_smart_banners_15_seconds_apart_then_standard_banners_every_30_seconds_on_game_time()
    {
        using var h = new AdHarness();
        h.Fill = AdHarness.NoFill;
        var ads = h.Start();
        ads.ShowBannerAd();
        h.UntilRequests(AdFormats.BANNER, 1);

        // The two waits bracket the 15 second delay: at 14.5 seconds there is still one request,
        // and by 15.5 the second has come.
        h.Wait(14.5);
        Assert.Single(h.Requests(AdFormats.BANNER));
        h.Wait(1);
        h.UntilRequests(AdFormats.BANNER, 2);
        h.Wait(15);
        h.UntilRequests(AdFormats.BANNER, 3);
        // A frozen clock (a paused workout) holds the timer.
        h.Game.Time.TimeScale = 0f;
        // Twice the 30 second delay passes while frozen. With the clock running again, 29.5
        // seconds bring nothing and one more second brings the fourth request, so none of the
        // frozen time was counted.
        h.Wait(60);
        Assert.Equal(3, h.Requests(AdFormats.BANNER).Count);
        h.Game.Time.TimeScale = 1f;
        h.Wait(29.5);
        Assert.Equal(3, h.Requests(AdFormats.BANNER).Count);
        h.Wait(1);
        h.UntilRequests(AdFormats.BANNER, 4);

        Assert.Equal([AdManager.SMART_BANNER_ID, AdManager.SMART_BANNER_ID, AdManager.BANNER_ID, AdManager.BANNER_ID],
            h.Requests(AdFormats.BANNER).Select(r => r.AdUnit));
        Assert.Contains("Switching to using normal banners instead of smart banners", h.Log.Messages(LogSeverity.Message));
        // After the switch to standard banners the delay in force is the longer one, and it stays
        // there.
        Assert.Equal(AdManager.DELAY_BEFORE_NEW_REQUEST, AdManager.BannerRetryDelay);
        Assert.Empty(h.Space.Spaces);
    }

    [Fact]
    public void A_failure_that_is_not_a_no_fill_is_logged_and_not_retried()
    {
        using var h = new AdHarness();
        h.Fill = _ => Korvo.Testing.ServerReply.Text(500, "{}");
        var ads = h.Start();
        ads.ShowBannerAd();
        h.UntilRequests(AdFormats.BANNER, 1);
        // Longer than both the 15 and the 30 second delay, so a retry of either kind would have
        // been seen.
        h.Wait(40);

        Assert.Single(h.Requests(AdFormats.BANNER));
        Assert.Contains(h.Log.Messages(LogSeverity.Error), m => m.StartsWith("Banner: OnAdFailedToLoad event received: Network error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is 15 percent of 1000 pixels, 150, and must be exceeded: 151 is replaced, while
    /// exactly 150 is kept.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(151, true)]
    [InlineData(150, false)]
    public void An_adaptive_banner_taller_than_15_percent_of_the_screen_is_replaced_by_a_smart_banner(int height, bool replaced)
    {
        using var h = new AdHarness(1920, 1000, new Dictionary<string, object> { ["use_adaptive_banners"] = true, ["use_smartbanners"] = false });
        h.Fill = AdHarness.Filled(height);
        var ads = h.Start();
        ads.ShowBannerAd();
        h.RunUntil(() => h.Space.Spaces.Count > 0);

        var units = h.Requests(AdFormats.BANNER).Select(r => r.AdUnit).ToList();
        Assert.Equal(replaced ? [AdManager.ADAPTIVE_BANNER_ID, AdManager.SMART_BANNER_ID] : [AdManager.ADAPTIVE_BANNER_ID], units);
        // One entry only: an adaptive banner that is rejected must not make room in the menu
        // before the smart one comes.
        var (_, size) = Assert.Single(h.Space.Spaces);
        // The smart banner on a screen 1000 pixels high is 90 pixels: 1080 / 1000 × 90 units.
        Assert.Equal(replaced ? 97.2f : height * 1.08f, size.Y, 1);
        Assert.Equal(replaced, h.Log.Messages(LogSeverity.Error).Contains("Switching to Smart Banners instead of Adaptive Banners now"));
        Assert.Equal(replaced, AdManager.UsesSmartBanner);
    }

    [Theory]
    [InlineData(false, AdManager.SMART_BANNER_ID)]
    [InlineData(true, AdManager.ADAPTIVE_BANNER_ID)]
    public void A_development_build_asks_for_the_adaptive_banner_whatever_the_remote_settings_say(bool development, string unit)
    {
        // Set before the start, as it decides the banner type. The remote settings below ask for
        // the smart banner in both cases, so the development case passes only if the build
        // overrides them.
        Korvo.Core.DevelopmentBuild.OverrideForTests(development);
        using var h = new AdHarness(remote: new Dictionary<string, object> { ["use_adaptive_banners"] = false, ["use_smartbanners"] = true });
        // Low enough for the adaptive banner to be kept; a taller one would add a smart banner
        // request and spoil the single expected unit.
        h.Fill = AdHarness.Filled(100);
        var ads = h.Start();
        ads.ShowBannerAd();
        h.RunUntil(() => h.Space.Spaces.Count > 0);

        Assert.Equal([unit], h.Requests(AdFormats.BANNER).Select(r => r.AdUnit));
        Assert.Equal(!development, AdManager.UsesSmartBanner);
    }

    [Fact]
    public void Debug_builds_are_development_builds_and_release_builds_are_not()
    {
        var assembly = typeof(AdManager).Assembly;
        // The expected value comes from the configuration the app assembly was really built with,
        // so the test holds in either configuration.
        var configuration = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .Cast<System.Reflection.AssemblyConfigurationAttribute>().Single().Configuration;
        Assert.Equal(configuration == "Debug", Korvo.Core.DevelopmentBuild.Built);
        Assert.Equal(Korvo.Core.DevelopmentBuild.Built, Korvo.Core.DevelopmentBuild.IsMarked(assembly));
        // The test assembly carries no mark, which shows that IsMarked looks at the assembly it is
        // given.
        Assert.False(Korvo.Core.DevelopmentBuild.IsMarked(typeof(BannerTests).Assembly));
    }

    [Fact]
    public void The_npa_extra_and_the_partner_consent_follow_the_privacy_choice_on_the_next_request()
    {
        // Holding the video back until it is asked for gives two requests with a known moment
        // between them, where the privacy choice can change.
        using var h = new AdHarness(remote: new Dictionary<string, object> { ["delay_rewarded"] = true });
        GDPR.ADMOB_PERSONALIZED_ADS = false;
        GDPR.IRONSRC_PERSONALIZED_ADS = false;
        var ads = h.Start();
        // The interstitial must have gone out before the choices change, or it could carry the new
        // ones.
        h.UntilRequests(AdFormats.INTERSTITIAL, 1);

        GDPR.ADMOB_PERSONALIZED_ADS = true;
        GDPR.TAPPX_PERSONALIZED_ADS = false;
        // The changed partner flag is passed on by this call; the request already sent keeps the
        // earlier consent, true for this partner.
        AdManager.UpdateTappXConsent();
        ads.RequestRewardedVideo();
        h.UntilRequests(AdFormats.REWARDED, 1);

        var first = h.Requests(AdFormats.INTERSTITIAL)[0];
        var second = h.Requests(AdFormats.REWARDED)[0];
        // The extra is present as "1" without personalised ads and missing altogether with them,
        // not set to "0".
        Assert.Equal("1", first.Extras!["npa"]);
        Assert.False(second.Extras!.ContainsKey("npa"));
        Assert.False(first.Consent![AdConsent.IRONSOURCE]);
        Assert.True(first.Consent![AdConsent.TAPPX]);
        Assert.False(second.Consent![AdConsent.TAPPX]);
        Assert.Equal(["SIMULATOR", AdManager.TEST_DEVICE_1, AdManager.TEST_DEVICE_2], first.TestDevices);
        Assert.False(first.ChildDirected);
    }

    [Fact]
    public void Keywords_go_with_every_request_in_list_order_and_a_new_keyword_version_rebuilds_the_request()
    {
        AdMob.UseKeywords = true;
        // The list is split at each bar and empty entries are kept, so this gives three keywords
        // with an empty one in the middle.
        AdMob.KEYWORDS = "Boxing||MMA";
        using var h = new AdHarness();
        var ads = h.Start();
        h.UntilRequests(AdFormats.INTERSTITIAL, 1);
        // The version changes together with the list. The next request then carries only the new
        // keyword, with nothing left over from the first list.
        AdMob.KEYWORD_VERSION = 7;
        AdMob.KEYWORDS = "Judo";
        ads.RequestRewardedVideo();
        h.UntilRequests(AdFormats.REWARDED, 1);

        Assert.Equal(["Boxing", "", "MMA"], h.Requests(AdFormats.INTERSTITIAL)[0].Keywords);
        Assert.Equal(["Judo"], h.Requests(AdFormats.REWARDED)[0].Keywords);
        Assert.Contains("Using keywords: Boxing, , MMA", h.Log.Messages(LogSeverity.Message));
    }
}
