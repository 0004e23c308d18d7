using Korvo.Ads;
using Korvo.Engine.Audio;
using Korvo.Engine.Input;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.UI;

/// <summary>
/// The privacy consent notice. From the splash it asks the user to confirm (one button, no way around it);
/// from the settings it is a page to read and close. Either way it links to the privacy policy and opens the
/// privacy settings. Confirming stores the consent under the current consent version together with the
/// four per-network choices, and hands them to the ad networks.
/// </summary>
public sealed class GDPRPanel : TarselPopup, Core.Startup.IConsentPanel
{
    public Button? _privacySettingsBtn, _closeBtn, _understandBtn, _pplinkBtn;
    public PrivacySettingsPanel? _privacySettingsPanel;
    public AudioSource? _clickAudio;

    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private IStoredPreferences? _preferences;

    public void Construct(IAnalyticsService analytics, IStoredPreferences preferences)
    {
        _analytics = analytics;
        _preferences = preferences;
    }

    /// <summary>Shown from the splash: consent is asked for and the confirming button is the way on.</summary>
    public bool ShownViaSplash { get; private set; }

    /// <summary>
    /// Whether the back key belongs to these panels now: while the privacy settings show, and until the key
    /// that closed them has been released, so that the screen below does not take the same press.
    /// </summary>
    public bool AnswersBackKey => IsShowing && (_privacySettingsPanel is { IsShowing: true } || _backKeyTaken);

    private bool _backKeyTaken;

    protected override void Awake()
    {
        base.Awake();
        _understandBtn?.OnClick.AddListener(UserUnderstands);
        _pplinkBtn?.OnClick.AddListener(openPrivacyPolicy);
        _privacySettingsBtn?.OnClick.AddListener(openPrivacySettings);
        _closeBtn?.OnClick.AddListener(closeClicked);
        _closeBtn?.SceneObject.SetActive(false);
        _privacySettingsPanel?.SceneObject.SetActive(false);
    }

    public override void Show(bool animated = true) => Show(animated, viaSplash: false);

    /// <summary>From the splash the confirming button shows and the close button does not; from the settings the reverse.</summary>
    public void Show(bool animated, bool viaSplash = false)
    {
        ShownViaSplash = viaSplash;
        _backKeyTaken = false;
        _understandBtn?.SceneObject.SetActive(viaSplash);
        _closeBtn?.SceneObject.SetActive(!viaSplash);
        base.Show(animated);
    }

    /// <summary>
    /// Confirms consent: the consent version's key and the four per-network choices as they stand are stored
    /// and saved, the networks that take a flag at run time are told, and the panel closes at once. Works
    /// whether or not the panel was ever shown (the start-up confirms this way when no notice is needed).
    /// </summary>
    public void UserUnderstands()
    {
        var preferences = _preferences ?? Core.AppRuntime.Preferences;
        preferences.SetInt(PP.GDPR.USER_GAVE_CONSENT, 1);
        StoreConsentFlags(preferences);
        preferences.Save();
        HandConsentToNetworks();
        base.Hide(false);
    }

    /// <summary>The privacy settings close first; otherwise the notice closes and the user is back in the settings.</summary>
    public override void Hide(bool animated = true)
    {
        if (_privacySettingsPanel is { IsShowing: true } privacy)
        {
            privacy.Hide(false);
            return;
        }
        if (IsShowing) _analytics.LeftScreen(Korvo_Events.Screens.SETTINGS);
        base.Hide(animated);
    }

    /// <summary>
    /// The back key closes the privacy settings (a message over them first), one step per press. The notice
    /// itself is closed by whoever opened it: the settings do, the splash asks for confirmation instead.
    /// </summary>
    protected override void Update()
    {
        var input = Game.Input;
        // Taken lasts until that press is let go; a new press is a new question.
        if (_backKeyTaken && (input.BackPressed || !backHeldOrReleased(input))) _backKeyTaken = false;
        if (_privacySettingsPanel is not { IsShowing: true } privacy || !input.BackPressed) return;
        _backKeyTaken = true;
        if (Game.Notices.IsAlertShowing) Game.Notices.CloseAlert();
        else privacy.Hide(false);
    }

    private static bool backHeldOrReleased(InputState input) =>
        input.GetKey(Key.Escape) || input.GetKeyUp(Key.Escape)
        || input.GetPointerButton(PointerButton.Back) || input.GetPointerButtonUp(PointerButton.Back);

    /// <summary>The click of the panels' buttons, heard only while sound effects are on.</summary>
    public void PlayClickAudio()
    {
        if (Global.SFX_ENABLED) _clickAudio?.Play();
    }

    /// <summary>Stores the four personalised-ads choices as they stand in memory.</summary>
    internal static void StoreConsentFlags(IStoredPreferences preferences)
    {
        preferences.SetInt(PP.GDPR.ADMOB_PERSONALIZED_ADS, GDPR.ADMOB_PERSONALIZED_ADS ? 1 : 0);
        preferences.SetInt(PP.GDPR.IRONSRC_PERSONALIZED_ADS, GDPR.IRONSRC_PERSONALIZED_ADS ? 1 : 0);
        preferences.SetInt(PP.GDPR.TAPPX_PERSONALIZED_ADS, GDPR.TAPPX_PERSONALIZED_ADS ? 1 : 0);
        preferences.SetInt(PP.GDPR.VIDEOADS_PERSONALIZED_ADS, GDPR.VIDEOADS_PERSONALIZED_ADS ? 1 : 0);
    }

    /// <summary>
    /// IronSource, Tappx and the video network take their flag at run time; AdMob reads its own with every
    /// request. Before the ad controller exists this does nothing: it hands the flags over when it starts.
    /// </summary>
    internal static void HandConsentToNetworks()
    {
        AdManager.UpdateIronSrcConsent();
        AdManager.UpdateTappXConsent();
        AdManager.UpdateVideoAdsConsent();
    }

    private void openPrivacyPolicy() => Util.OpenLink(_analytics, GDPR.PRIVACY_POLICY_URL, SettingsScreen.LinkIds.PRIVACY_POLICY);

    private void openPrivacySettings() => _privacySettingsPanel?.Show(false);

    private void closeClicked() => Hide(true);
}
