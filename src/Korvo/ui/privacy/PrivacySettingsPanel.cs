using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Store;

namespace Korvo.UI;

/// <summary>
/// The privacy settings: the opt-out of usage statistics and one switch per ad network for personalised
/// ads, with Facebook's page about its ads and the computer's own ad-privacy settings. A switch takes effect
/// at once; the choices are saved and handed to the networks again when the panel closes.
/// </summary>
public sealed class PrivacySettingsPanel : TarselPopup
{
    public const string OPT_PREFIX = "Opt ";
    public const string AD_PRIVACY_TITLE = "Ad privacy on this computer";
    public const string AD_PRIVACY_MESSAGE =
        "This computer has no ad-privacy screen of its own, and Korvo's ads carry no advertising ID. The switches above decide which networks may personalise ads.";

    public Button? _closeBtn, _firebaseOptToggleBtn, _fbAdSettingsBtn, _adPrivacyBtn;
    public Label? _firebaseOptBtnText;

    /// <summary>Says in words whether usage statistics are collected; optional.</summary>
    public Label? _firebaseStateText;
    public Toggle? _adMobToggle, _ironSrcToggle, _tappXToggle, _videoAdsToggle;

    private AnalyticsSettings _settings = new();
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private AnalyticsPlatform? _platform;
    private IStoredPreferences? _preferences;

    public void Construct(AnalyticsSettings settings, IAnalyticsService analytics, AnalyticsPlatform platform, IStoredPreferences preferences)
    {
        _settings = settings;
        _analytics = analytics;
        _platform = platform;
        _preferences = preferences;
    }

    protected override void Awake()
    {
        base.Awake();
        _firebaseOptToggleBtn?.OnClick.AddListener(toggleAnalytics);
        _adMobToggle?.OnValueChanged.AddListener(adMobToggleChange);
        _ironSrcToggle?.OnValueChanged.AddListener(ironSrcToggleChange);
        _tappXToggle?.OnValueChanged.AddListener(tappXToggleChange);
        _videoAdsToggle?.OnValueChanged.AddListener(videoAdsToggleChange);
        _fbAdSettingsBtn?.OnClick.AddListener(openFacebookAdsPage);
        _adPrivacyBtn?.OnClick.AddListener(OpenAdPrivacySettings);
        _closeBtn?.OnClick.AddListener(Hide);
    }

    public override void Show(bool animated = true)
    {
        _analytics.ScreenVisit(Korvo_Events.Screens.PRIVACY_SETTINGS);
        // The stored choice is the truth; the start-up copies it into the settings, and this keeps the two
        // equal where a start did not.
        if (_preferences is not null && _preferences.HasKey(PP.FIREBASE_ENABLED))
            _settings.useFirebase = _preferences.GetInt(PP.FIREBASE_ENABLED, 1) > 0;
        showAnalyticsChoice();
        _adMobToggle?.SetIsOnWithoutNotify(GDPR.ADMOB_PERSONALIZED_ADS);
        _ironSrcToggle?.SetIsOnWithoutNotify(GDPR.IRONSRC_PERSONALIZED_ADS);
        _tappXToggle?.SetIsOnWithoutNotify(GDPR.TAPPX_PERSONALIZED_ADS);
        _videoAdsToggle?.SetIsOnWithoutNotify(GDPR.VIDEOADS_PERSONALIZED_ADS);
        base.Show(animated);
    }

    /// <summary>The close button's way: at once, without a fade.</summary>
    public void Hide() => Hide(false);

    public override void Hide(bool animated = true)
    {
        if (!IsShowing) return;
        (_preferences ?? Core.AppRuntime.Preferences).Save();
        GDPRPanel.HandConsentToNetworks();
        _analytics.LeftScreen(Korvo_Events.Screens.GDPR_PANEL);
        base.Hide(animated);
    }

    /// <summary>
    /// Where a phone opens its system's ad-privacy screen. A desktop has none and our ads carry no advertising
    /// ID, so the user is told so, and where the choice is made instead.
    /// </summary>
    public void OpenAdPrivacySettings()
    {
        Core.TarselLog.Ads.Log("No system ad-privacy screen for '{0}' on this computer.", AndroidUtils.SETTINGS_ADS_ACTIVITY_ACTION);
        Game.Notices.ShowAlert(AD_PRIVACY_TITLE, AD_PRIVACY_MESSAGE);
    }

    private void toggleAnalytics()
    {
        _settings.useFirebase = !_settings.useFirebase;
        showAnalyticsChoice();
        // Once the analytics store is open its switch drops whatever comes next; before that, the start reads
        // the stored choice when it opens the store.
        if (_platform?.Store is { } store) store.AnalyticsCollectionEnabled = _settings.useFirebase;
        _preferences?.SetInt(PP.FIREBASE_ENABLED, _settings.useFirebase ? 1 : 0);
    }

    private void showAnalyticsChoice()
    {
        if (_firebaseOptBtnText is not null) _firebaseOptBtnText.Text = OPT_PREFIX + (_settings.useFirebase ? "out" : "in");
        if (_firebaseStateText is not null) _firebaseStateText.Text = _settings.useFirebase ? "On: anonymous usage statistics are collected" : "Off: no usage statistics are collected";
    }

#pragma warning disable IDE1006 // the handlers' names as the scene knows them
    private void adMobToggleChange(bool on)
    {
        GDPR.ADMOB_PERSONALIZED_ADS = on;
        _preferences?.SetInt(PP.GDPR.ADMOB_PERSONALIZED_ADS, on ? 1 : 0);
    }

    private void ironSrcToggleChange(bool on)
    {
        GDPR.IRONSRC_PERSONALIZED_ADS = on;
        _preferences?.SetInt(PP.GDPR.IRONSRC_PERSONALIZED_ADS, on ? 1 : 0);
        Ads.AdManager.UpdateIronSrcConsent();
    }

    private void tappXToggleChange(bool on)
    {
        GDPR.TAPPX_PERSONALIZED_ADS = on;
        _preferences?.SetInt(PP.GDPR.TAPPX_PERSONALIZED_ADS, on ? 1 : 0);
        Ads.AdManager.UpdateTappXConsent();
    }

    private void videoAdsToggleChange(bool on)
    {
        GDPR.VIDEOADS_PERSONALIZED_ADS = on;
        _preferences?.SetInt(PP.GDPR.VIDEOADS_PERSONALIZED_ADS, on ? 1 : 0);
        Ads.AdManager.UpdateVideoAdsConsent();
    }
#pragma warning restore IDE1006

    private void openFacebookAdsPage()
    {
        // Only a web address reaches the system's browser.
        if (Util.DesktopAddress(GDPR.FB_ADS_INFO_URL) is { } address && Game.Links.Open(address)) return;
        Core.TarselLog.LogWarning("Facebook's page about its ads could not be opened.");
    }
}
