/*
 * Checks that ConfigDefaults.Reset brings changed static configuration back to its start values.
 * The one test moves values of Global, GDPR, AdMob, Sharing and Workouts off their defaults,
 * applies a host override through ConfigComposer, resets once and then compares group by group.
 * These values are static, so one that the reset misses stays changed for whatever code reads it
 * next.
 */
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Tests.Config;

public sealed class ConfigResetTests : AppTestBase
{
    [Fact]
    public void ResetRestoresEveryRunTimeValueAndTheBuiltInAddresses()
    {
        // Each value set here differs from the one asserted after the reset, such as 300 against 0
        // for DPI; a value equal to its default would pass even if Reset skipped it.
        Global.INSTALL_METHOD = "Store";
        Global.INSTALLER_NAME = "pkg";
        Global.SOUTHPAW_MODE = true;
        Global.SFX_ENABLED = false;
        Global.CLOSED_HINT = true;
        Global.USER_ID = "id";
        Global.DPI = 300f;
        GDPR.ADMOB_PERSONALIZED_ADS = false;
        GDPR.VIDEOADS_PERSONALIZED_ADS = false;
        GDPR.IRONSRC_PERSONALIZED_ADS = false;
        GDPR.TAPPX_PERSONALIZED_ADS = false;
        GDPR.OUTSIDE_EEA = true;
        AdMob.UseKeywords = true;
        AdMob.KEYWORD_VERSION = 9;
        AdMob.KEYWORDS = "x";
        Sharing.SUBJECT = "s";
        Sharing.TEXTFORMAT_TO_SHARE = "t";
        Sharing.DIALOG_TITLE = "d";
        Sharing.SHARETEXT_VERSION_NAME = "v";
        Sharing.SOCIALMEDIA_DESCRIPTION = "m";
        Sharing.SOCIALMEDIA_IMAGEURL = "i";
        Workouts.ShortBreakTime = 1;
        Workouts.WarmupTime = 2;
        Workouts.NeedsWarmup = false;
        Workouts.WarmupEnabled = false;
        ConfigComposer.Apply(HostSettings.Defaults.WithOverride("linkHost", "http://links.example"));

        ConfigDefaults.Reset();

        Assert.Equal(("NotSet", "NotSet", false, true, false, (string?)null, 0f),
            (Global.INSTALL_METHOD, Global.INSTALLER_NAME, Global.SOUTHPAW_MODE, Global.SFX_ENABLED, Global.CLOSED_HINT, Global.USER_ID, Global.DPI));
        Assert.Equal((true, true, true, true, false),
            (GDPR.ADMOB_PERSONALIZED_ADS, GDPR.VIDEOADS_PERSONALIZED_ADS, GDPR.IRONSRC_PERSONALIZED_ADS, GDPR.TAPPX_PERSONALIZED_ADS, GDPR.OUTSIDE_EEA));
        Assert.Equal((false, -1, "Boxing|Fighting|Wrestling|Kickboxing|Fitness|Sport Gear|Sports|MMA|Judo"),
            (AdMob.UseKeywords, AdMob.KEYWORD_VERSION, AdMob.KEYWORDS));
        Assert.Equal(("Korvo", "I'm training {0} using Korvo right now! Check it out for yourself: {1}", "Share this move!", "Default", "I'm using Korvo to practice Martial Arts!", "https://korvo.app/media/logo.png"),
            (Sharing.SUBJECT, Sharing.TEXTFORMAT_TO_SHARE, Sharing.DIALOG_TITLE, Sharing.SHARETEXT_VERSION_NAME, Sharing.SOCIALMEDIA_DESCRIPTION, Sharing.SOCIALMEDIA_IMAGEURL));
        Assert.Equal((5, 60, true, true), (Workouts.ShortBreakTime, Workouts.WarmupTime, Workouts.NeedsWarmup, Workouts.WarmupEnabled));
        Assert.Equal("http://go.korvo.app/app_web", SettingsScreen.URLs.WWW);
        Assert.Equal("http://go.korvo.app/wo_info", Workouts.WORKOUTS_INFO_URL);
        // HostSettings compares by value, so Equal would accept a copy; Same demands the Defaults
        // instance itself.
        Assert.Same(HostSettings.Defaults, ConfigComposer.Hosts);
    }
}
