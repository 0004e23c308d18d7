/*
 * Drives the consent notice and the privacy settings behind it in a running app, and checks the
 * stored preferences, opened links, analytics calls and flags handed to the ad networks. The
 * constructor starts the app and then calls Construct on its panels again to wire in the
 * recorders. Tests reach the notice by clicking through the settings, or build a separate one with
 * consentAtStart, as a first start does. To tell a saved value from one held in memory,
 * storedOnDisk reads the preferences folder afresh. ConsentSceneTests starts its own driver
 * directly in the consent scene.
 */
using Korvo.Ads;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Platform;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Scenes;
using Korvo.Tests.NewsFeed;
using Korvo.Tests.Support;
using Korvo.UI;
using Microsoft.Extensions.DependencyInjection;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Store;

namespace Korvo.Tests.Settings;

/// <summary>The consent notice from the settings and from the start, the privacy settings, and what reaches the store and the ad networks.</summary>
public sealed class PrivacyPanelTests : AppTestBase, IDisposable
{
    /// <summary>
    /// The order is AdMob, IronSource, Tappx, VideoAds. Tests compare values by position, so [0, 0,
    /// 1, 0] means that Tappx alone is on; a reordering here must be followed there.
    /// </summary>
    private static readonly string[] NetworkKeys =
        [PP.GDPR.ADMOB_PERSONALIZED_ADS, PP.GDPR.IRONSRC_PERSONALIZED_ADS, PP.GDPR.TAPPX_PERSONALIZED_ADS, PP.GDPR.VIDEOADS_PERSONALIZED_ADS];

    private readonly TempFolder _data = new();
    private readonly SceneDriver _app;
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingLinkOpener _links = new();

    /// <summary>
    /// The driver has to exist first, since the panels and services used below belong to the
    /// running app. Analytics and links are replaced by recorders, while the preferences, user
    /// settings and analytics platform stay the app's own, so stored values go the real way.
    /// </summary>
    public PrivacyPanelTests()
    {
        _app = new SceneDriver(_data.Path);
        _app.Game.Links = _links;
        var services = _app.Game.Services!;
        Settings.Construct(_analytics, services.GetRequiredService<UserSettings>(), Preferences);
        Menu.Construct(_analytics);
        Consent.Construct(_analytics, Preferences);
        Privacy(Consent).Construct(Analytics, _analytics, services.GetRequiredService<AnalyticsPlatform>(), Preferences);
    }

    public void Dispose()
    {
        // The app works in the temporary folder, so it is shut down before the folder goes.
        _app.Dispose();
        _data.Dispose();
    }

    private static MenuManager Menu => MenuManager.instance!;
    private static SettingsPanel Settings => Menu._settingsPanel!;
    private static GDPRPanel Consent => Settings._gdprPanel!;
    /// <summary>
    /// Takes the notice as an argument because two can exist in one test: the one below the
    /// settings and the one made by consentAtStart, each with its own privacy settings.
    /// </summary>
    private static PrivacySettingsPanel Privacy(GDPRPanel consent) => consent._privacySettingsPanel!;
    private IStoredPreferences Preferences => _app.Game.Services!.GetRequiredService<IStoredPreferences>();
    private AnalyticsSettings Analytics => _app.Game.Services!.GetRequiredService<AnalyticsSettings>();
    private Korvo.Ads.MobileAds.AdConsent Networks => _app.Ads.Consent;

    /// <summary>
    /// False for an object that is missing as well as for one that exists but is inactive.
    /// </summary>
    private bool Shows(string name) => _app.Game.FindObject(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// The wait after each click gives the panel time to open before the next button is looked for.
    /// </summary>
    private void openConsentFromSettings()
    {
        _app.Click("SettingsButton");
        _app.Wait(0.4);
        _app.Click("PrivacyButton");
        _app.Wait(0.4);
    }

    private void openPrivacySettings()
    {
        _app.Click("PrivacySettingsButton");
        _app.Step();
    }

    /// <summary>The notice as the start-up builds it, on a canvas of its own and wired to the recording analytics.</summary>
    private GDPRPanel consentAtStart()
    {
        // This is another instance than the one wired in the constructor, so it and its privacy
        // settings need the recorder handed to them again.
        var panel = PrivacyScreens.Create(_app.Game);
        panel.Construct(_analytics, Preferences);
        Privacy(panel).Construct(Analytics, _analytics, _app.Game.Services!.GetRequiredService<AnalyticsPlatform>(), Preferences);
        return panel;
    }

    private Dictionary<string, int> storedOnDisk(params string[] keys)
    {
        // A second store opened on the same folder sees what has been written to disk, not what
        // the app still holds in memory. A missing key reads as -1, which differs from both stored
        // choices, 0 and 1.
        var disk = StoredPreferences.Open(((StoredPreferences)Preferences).Folder, _ => { });
        return keys.ToDictionary(k => k, k => disk.GetInt(k, -1));
    }

    [Fact]
    public void From_the_settings_the_notice_has_a_close_button_and_closing_it_returns_to_the_settings()
    {
        openConsentFromSettings();

        Assert.True(Consent.IsShowing);
        Assert.True(Shows("ConsentCloseButton"));
        Assert.False(Shows("ConsentUnderstandButton"));
        Assert.Contains("ScreenVisit GDPR_Panel", _analytics.Calls);

        _app.Click("ConsentCloseButton");
        _app.Wait(0.4);
        Assert.False(Consent.IsShowing);
        Assert.True(Settings.IsShowing);
        Assert.Contains("LeftScreen Settings", _analytics.Calls);
        // Closing from the settings is not consent.
        Assert.False(Preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT));
    }

    [Fact]
    public void At_the_start_the_notice_is_confirmed_which_stores_this_consent_version_and_the_untouched_choices_as_on()
    {
        var panel = consentAtStart();
        // With viaSplash the notice offers the button that confirms in place of the one that
        // closes.
        panel.Show(animated: true, viaSplash: true);
        _app.Wait(0.4);
        Assert.True(Shows("ConsentUnderstandButton"));
        Assert.False(Shows("ConsentCloseButton"));

        _app.Click("PrivacyPolicyButton");
        Assert.Equal([GDPR.PRIVACY_POLICY_URL], _links.Opened);
        _app.Click("ConsentUnderstandButton");

        Assert.False(panel.IsShowing);
        // The version is part of the key itself, so consent stored under another version's key
        // does not count for this one.
        Assert.Equal("consent_given_1.2.9.52", PP.GDPR.USER_GAVE_CONSENT);
        // Saved at once, not only at the next automatic save.
        var disk = storedOnDisk([PP.GDPR.USER_GAVE_CONSENT, .. NetworkKeys]);
        // Five values are checked, the consent and the four networks. No switch was touched, so
        // the 1 for each network comes from the flags as they stood.
        Assert.All(disk.Values, v => Assert.Equal(1, v));
        // Confirming is not leaving the settings.
        Assert.DoesNotContain("LeftScreen Settings", _analytics.Calls);
    }

    [Fact]
    public void Confirming_without_the_notice_stores_the_choices_as_they_stand_and_hands_them_to_the_networks()
    {
        var panel = consentAtStart();
        // One flag is on and three are off, so a value stored under the wrong key or a blanket
        // default would show up in the comparison.
        GDPR.ADMOB_PERSONALIZED_ADS = false;
        GDPR.IRONSRC_PERSONALIZED_ADS = true;
        GDPR.TAPPX_PERSONALIZED_ADS = false;
        GDPR.VIDEOADS_PERSONALIZED_ADS = false;

        // Called directly, without Show or a click, to prove that storing and handing over do not
        // depend on the notice having been visible.
        panel.UserUnderstands();

        Assert.False(panel.IsShowing);
        Assert.Equal(new Dictionary<string, int>
        {
            [PP.GDPR.USER_GAVE_CONSENT] = 1,
            [PP.GDPR.ADMOB_PERSONALIZED_ADS] = 0,
            [PP.GDPR.IRONSRC_PERSONALIZED_ADS] = 1,
            [PP.GDPR.TAPPX_PERSONALIZED_ADS] = 0,
            [PP.GDPR.VIDEOADS_PERSONALIZED_ADS] = 0,
        }, storedOnDisk([PP.GDPR.USER_GAVE_CONSENT, .. NetworkKeys]));
        Assert.True(Networks.IronSource);
        Assert.False(Networks.Tappx);
        Assert.False(Networks.VideoAds);
        // AdMob has no flag in Networks here; its refusal travels as the extra "npa" = "1" on the
        // shared ad request.
        Assert.Equal("1", AdManager.Instance!.SharedRequest.Extras!["npa"]);
    }

    [Fact]
    public void The_privacy_settings_show_the_flags_as_they_stand_and_each_switch_is_stored_and_reaches_its_network()
    {
        // Set before the panel opens, so its switch has to start in the off position while the
        // other three start on.
        GDPR.TAPPX_PERSONALIZED_ADS = false;
        openConsentFromSettings();
        openPrivacySettings();

        var privacy = Privacy(Consent);
        Assert.True(privacy.IsShowing);
        Assert.Contains("ScreenVisit PrivacySettings", _analytics.Calls);
        Assert.Equal("Opt out", privacy._firebaseOptBtnText!.Text);
        Assert.Equal([true, true, false, true],
            new[] { privacy._adMobToggle!, privacy._ironSrcToggle!, privacy._tappXToggle!, privacy._videoAdsToggle! }.Select(t => t.IsOn));

        // While AdMob is allowed the request has no "npa" entry; Extras itself may also be null,
        // which counts as absent.
        Assert.False(AdManager.Instance!.SharedRequest.Extras?.ContainsKey("npa") ?? false);
        // One click per switch turns each value round: on, on, off, on becomes off, off, on, off,
        // which is stored as 0, 0, 1, 0.
        foreach (var track in (string[])["AdMobToggleTrack", "IronSourceToggleTrack", "TappxToggleTrack", "VideoAdsToggleTrack"])
            _app.Click(track);

        Assert.False(GDPR.ADMOB_PERSONALIZED_ADS);
        Assert.False(GDPR.IRONSRC_PERSONALIZED_ADS);
        Assert.True(GDPR.TAPPX_PERSONALIZED_ADS);
        Assert.False(GDPR.VIDEOADS_PERSONALIZED_ADS);
        Assert.Equal([0, 0, 1, 0], NetworkKeys.Select(k => Preferences.GetInt(k, -1)));
        // The networks that take a flag at run time have it at once; AdMob's next request carries it.
        Assert.False(Networks.IronSource);
        Assert.True(Networks.Tappx);
        Assert.False(Networks.VideoAds);
        Assert.Equal("1", AdManager.Instance.SharedRequest.Extras!["npa"]);

        _app.Click("FacebookAdsButton");
        Assert.Equal([GDPR.FB_ADS_INFO_URL], _links.Opened);

        _app.Click("PrivacySettingsCloseButton");
        Assert.False(privacy.IsShowing);
        Assert.True(Consent.IsShowing);
        Assert.Contains("LeftScreen GDPR_Panel", _analytics.Calls);
        Assert.Equal([0, 0, 1, 0], storedOnDisk(NetworkKeys).Values);
    }

    [Fact]
    public void Opting_out_of_analytics_stops_the_store_collecting_and_reads_opt_in_until_undone()
    {
        var platform = _app.Game.Services!.GetRequiredService<AnalyticsPlatform>();
        var waited = 0;
        // The store may not be there yet when the app has started. Up to 200 rounds sleep 10 ms
        // and step the app, roughly two seconds or more; if it is still null after that, the type
        // check below fails.
        while (platform.Store is null && waited++ < 200)
        {
            Thread.Sleep(10);
            _app.Step();
        }
        var store = Assert.IsType<AnalyticsStore>(platform.Store);
        Assert.True(store.AnalyticsCollectionEnabled);
        openConsentFromSettings();
        openPrivacySettings();
        var privacy = Privacy(Consent);

        _app.Click("AnalyticsOptButton");
        Assert.Equal("Opt in", privacy._firebaseOptBtnText!.Text);
        Assert.False(Analytics.useFirebase);
        Assert.False(store.AnalyticsCollectionEnabled);
        Assert.Equal(0, Preferences.GetInt(PP.FIREBASE_ENABLED, -1));

        // Reopened, the panel reads the stored choice, also where the start did not copy it into the settings.
        _app.Click("PrivacySettingsCloseButton");
        // Makes the setting in memory disagree with the stored 0, so "Opt in" can come from the
        // stored value alone.
        Analytics.useFirebase = true;
        openPrivacySettings();
        Assert.Equal("Opt in", privacy._firebaseOptBtnText.Text);
        _app.Click("AnalyticsOptButton");
        Assert.Equal("Opt out", privacy._firebaseOptBtnText.Text);
        Assert.True(store.AnalyticsCollectionEnabled);
        Assert.Equal(1, Preferences.GetInt(PP.FIREBASE_ENABLED, -1));
    }

    [Fact]
    public void The_back_key_closes_one_level_at_a_time_the_message_the_privacy_settings_the_notice_then_the_settings()
    {
        openConsentFromSettings();
        openPrivacySettings();
        var privacy = Privacy(Consent);
        // Puts a message on top of three open panels, so four presses of the back key are needed
        // to return to the menu.
        _app.Click("AdPrivacyButton");
        Assert.True(_app.Game.Notices.IsAlertShowing);

        _app.Back();
        Assert.False(_app.Game.Notices.IsAlertShowing);
        Assert.True(privacy.IsShowing);

        _app.Back();
        Assert.False(privacy.IsShowing);
        Assert.True(Consent.IsShowing);

        _app.Back();
        Assert.False(Consent.IsShowing);
        Assert.True(Settings.IsShowing);

        _app.Back();
        Assert.False(Settings.IsShowing);
        // The last press is used up by the settings; had it also reached the menu, the quit panel
        // could have opened.
        Assert.False(Menu._quitPanel!.IsShowing);
    }

    [Fact]
    public void At_the_start_the_back_key_closes_the_privacy_settings_but_never_the_notice()
    {
        var panel = consentAtStart();
        panel.Show(animated: false, viaSplash: true);
        _app.Step();
        openPrivacySettings();
        Assert.True(Privacy(panel).IsShowing);

        _app.Back();
        Assert.False(Privacy(panel).IsShowing);
        Assert.True(panel.IsShowing);
        _app.Back();
        // Time passes before the check so that a notice closing with a delay would be caught too.
        _app.Wait(0.3);
        Assert.True(panel.IsShowing);
        Assert.False(Preferences.HasKey(PP.GDPR.USER_GAVE_CONSENT));
    }

    [Fact]
    public void On_the_keyboard_tab_moves_through_the_buttons_and_enter_presses_one_or_confirms()
    {
        openConsentFromSettings();
        var keys = Consent.GetComponent<PanelKeys>()!;
        // With nothing focused, the first Tab lands on the close button. The second reaches the
        // privacy policy button, and a third the privacy settings, after which the ring starts
        // again.
        _app.PressKey(Key.Tab);
        Assert.Equal("ConsentCloseButton", keys.Focused!.Name);
        _app.PressKey(Key.Tab);
        _app.PressKey(Key.Enter);
        Assert.Equal([GDPR.PRIVACY_POLICY_URL], _links.Opened);
        // The ring goes round; Shift+Tab goes back.
        _app.PressKey(Key.Tab);
        Assert.Equal("PrivacySettingsButton", keys.Focused!.Name);
        _app.PressKey(Key.Tab);
        Assert.Equal("ConsentCloseButton", keys.Focused!.Name);
        // Shift is held down around the Tab press and has to be released, or the key presses that
        // follow would still count as shifted.
        _app.Game.Input.SetKey(Key.LeftShift, true);
        _app.PressKey(Key.Tab);
        _app.Game.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("PrivacySettingsButton", keys.Focused!.Name);
        // The move behind the settings keeps still and the settings below keep their keys to themselves.
        _app.PressKey(Key.Space);
        Assert.True(Privacy(Consent).IsShowing);
        Assert.False(Menu.animationManager!.IsPlaying);
        Assert.Null(Settings.GetComponent<PanelKeys>()!.Focused);
        // Closes the privacy settings and then the notice, so that neither is left to take the
        // keys meant for the start notice.
        _app.Back();
        _app.Back();

        var start = consentAtStart();
        start.Show(animated: false, viaSplash: true);
        _app.Step();
        // No button has been focused with Tab, so Enter confirms the notice instead of pressing
        // one.
        _app.PressKey(Key.Enter);
        Assert.False(start.IsShowing);
        Assert.Equal(1, Preferences.GetInt(PP.GDPR.USER_GAVE_CONSENT, 0));
    }
}

/// <summary>The start screen that asks for consent on its own.</summary>
public sealed class ConsentSceneTests : AppTestBase
{
    /// <summary>
    /// Checks the whole way from the command line to the menu: the back key leaves the notice in
    /// place, and after confirming, the menu's settings button exists and the consent is stored.
    /// </summary>
    [Fact]
    public void The_consent_scene_asks_as_a_first_start_does_and_goes_on_to_the_menu_once_confirmed()
    {
        using var start = new SceneDriver(null, "--scene", "consent");
        start.Wait(0.4);
        Assert.True(start.Find("ConsentUnderstandButton").ActiveInHierarchy);
        Assert.Null(start.Game.FindObject("ConsentCloseButton"));
        start.Back();
        start.Wait(0.3);
        Assert.NotNull(start.Game.FindObject("ConsentText"));

        start.Click("ConsentUnderstandButton");
        start.Wait(0.5);
        Assert.NotNull(start.Game.FindObject("SettingsButton"));
        Assert.Equal(1, start.Game.Services!.GetRequiredService<IStoredPreferences>().GetInt(PP.GDPR.USER_GAVE_CONSENT, 0));
    }
}
