/*
 * Checks when stored preferences and remote switches keep the ad controller from showing or
 * requesting ads. AdHarness supplies a clock set by the test, preferences in memory and a local ad
 * server that records requests. The stored day must be written before Start, which creates the
 * controller. Tests then compare its flags, the stored key, the log and the requests received.
 */
using Korvo.Ads;
using Korvo.Engine.Logging;
using Korvo.Wire;

namespace Korvo.Tests.Advertising;

public sealed class AdFreeDayTests : AppTestBase
{
    /// <summary>
    /// Counted from noon, 11.99 hours is 23:59:24 on the same day and 12.01 is 00:00:36 on the
    /// next, so the rows close in on midnight from both sides.
    /// </summary>
    public static TheoryData<string?, double, bool, bool, string> Days => new()
    {
        // stored text, hours after the noon of 24 December 2026, still disabled, key kept, log line
        { null, 0, false, false, "Date check: no player prefs key found" },
        { "2026.12.24", 0, true, true, "Date check: still disabled" },
        { "2026.12.24", 11.99, true, true, "Date check: still disabled" },
        // Exactly midnight at the end of that day still counts as the same day.
        { "2026.12.24", 12, true, true, "Date check: still disabled" },
        { "2026.12.24", 12.01, false, false, "Date check: no longer disabled" },
        { "2026.12.23", 0, false, false, "Date check: no longer disabled" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_stored_day_keeps_banner_and_interstitial_off_until_that_day_is_over(string? stored, double hoursLater, bool disabled, bool kept, string line)
    {
        using var h = new AdHarness(now: AdHarness.Noon.AddHours(hoursLater));
        // Null leaves the key out altogether, which is not the same as an empty text: that counts
        // as a parse error in the next test.
        if (stored is not null) h.Preferences.SetString(AdManager.ADS_DISABLED_PREF_KEY, stored);

        var ads = h.Start();
        ads.ShowBannerAd();
        h.Settle();

        Assert.Equal(disabled, AdManager.AdsStillDisabledByVideo);
        Assert.Equal(kept, h.Preferences.HasKey(AdManager.ADS_DISABLED_PREF_KEY));
        Assert.Contains(line, h.Log.Messages(LogSeverity.Message));
        Assert.Equal(!disabled, ads.ShowsBanner);
        Assert.Equal(!disabled, ads.UseInterstitial);
        // Requests arrive on other threads. Their absence is checked after Settle has given them
        // time, their presence by waiting until one is received.
        if (disabled)
        {
            Assert.Empty(h.Requests(AdFormats.BANNER));
            Assert.Empty(h.Requests(AdFormats.INTERSTITIAL));
        }
        else
        {
            h.UntilRequests(AdFormats.BANNER, 1);
            h.UntilRequests(AdFormats.INTERSTITIAL, 1);
        }
        Assert.DoesNotContain("StoredDateParseError", h.Analytics.Calls);
    }

    /// <summary>
    /// The format is strict: a day missing from the calendar, a trailing blank, a two-digit year
    /// and an empty text all count as errors.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026.02.30")]
    [InlineData("2026.12.24 ")]
    [InlineData("26.12.24")]
    [InlineData("")]
    public void A_stored_text_that_is_no_date_is_deleted_reported_once_and_ads_run(string stored)
    {
        using var h = new AdHarness();
        h.Preferences.SetString(AdManager.ADS_DISABLED_PREF_KEY, stored);

        var ads = h.Start();

        Assert.False(h.Preferences.HasKey(AdManager.ADS_DISABLED_PREF_KEY));
        Assert.Single(h.Analytics.Calls, c => c == "StoredDateParseError");
        Assert.Contains("Date check: parse error", h.Log.Messages(LogSeverity.Error));
        Assert.True(ads.ShowsBanner);
        Assert.True(ads.UseInterstitial);
    }

    [Fact]
    public void Remote_switches_off_keep_banner_or_interstitial_away_without_any_request_or_room()
    {
        using var h = new AdHarness(remote: new Dictionary<string, object> { ["show_banners"] = false, ["show_interstitial"] = false });
        var ads = h.Start();
        ads.ShowBannerAd();
        // Two seconds of game time, run as eight frames of 0.25, give a wrong request the chance
        // to show up before the checks for none.
        h.Wait(2);

        Assert.Empty(h.Requests());
        Assert.Empty(h.Space.Spaces);
        // An interstitial that is switched off is not a missing one, so asking for it must not be
        // reported to analytics.
        ads.ShowInterstitial();
        Assert.DoesNotContain("LogNoInterstitial", h.Analytics.Calls);
    }
}
