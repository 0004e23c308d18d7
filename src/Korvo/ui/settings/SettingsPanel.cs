using System.Numerics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.UI;

/// <summary>
/// The settings, opened from the menu: the southpaw and sound switches, the privacy, ad-free and graphics
/// entries, the outside links and the rating. The menu's move pauses while it shows.
/// </summary>
public sealed class SettingsPanel : TarselPopup
{
    public Button? _privacySettingsBtn, _adsDisableBtn, _qualitySettingsBtn, _closeButton, _wwwBtn, _facebookBtn, _mailBtn, _chatBtn, _rateBtn;
    public Toggle? _southpawToggle, _sfxToggle;

    /// <summary>The consent panel; without one the privacy entry opens the privacy policy.</summary>
    public GDPRPanel? _gdprPanel;
    public RatePanel? _ratePanel;

    /// <summary>The graphics panel; without one the graphics entry is disabled.</summary>
    public TarselPopup? _graphicsSettingsPanel;
    public MenuManager? _menuManager;
    public RectTransform? _background;

    /// <summary>Shows the ad-free offer; without one the "Disable Ads" entry is disabled.</summary>
    public Action? showAdDisablePopup;

    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private UserSettings? _settings;
    private IStoredPreferences? _preferences;
    private bool _repositionedForAdLess;

    public bool RepositionedForAdLess => _repositionedForAdLess;

    public void Construct(IAnalyticsService analytics, UserSettings settings, IStoredPreferences preferences)
    {
        _analytics = analytics;
        _settings = settings;
        _preferences = preferences;
    }

    protected override void Awake()
    {
        base.Awake();
        _closeButton?.OnClick.AddListener(closeClicked);
        _privacySettingsBtn?.OnClick.AddListener(privacyClicked);
        if (_adsDisableBtn is not null)
        {
            _adsDisableBtn.OnClick.AddListener(adsDisableClicked);
            _adsDisableBtn.Interactable = showAdDisablePopup is not null;
        }
        if (_qualitySettingsBtn is not null)
        {
            _qualitySettingsBtn.OnClick.AddListener(graphicsClicked);
            _qualitySettingsBtn.Interactable = _graphicsSettingsPanel is not null;
        }
        dimIfDisabled(_adsDisableBtn);
        dimIfDisabled(_qualitySettingsBtn);
        _southpawToggle?.OnValueChanged.AddListener(southpawChanged);
        _sfxToggle?.OnValueChanged.AddListener(sfxChanged);
        _wwwBtn?.OnClick.AddListener(() => openLink(SettingsScreen.URLs.WWW, SettingsScreen.LinkIds.WWW));
        _facebookBtn?.OnClick.AddListener(() => openLink(SettingsScreen.URLs.FACEBOOK, SettingsScreen.LinkIds.FACEBOOK));
        _mailBtn?.OnClick.AddListener(() => openLink(string.Format(SettingsScreen.URLs.MAIL, Uri.EscapeDataString(AppRuntime.Facts.Version)),
            SettingsScreen.LinkIds.MAIL));
        _chatBtn?.OnClick.AddListener(() => openLink(SettingsScreen.URLs.SUPPORT, SettingsScreen.LinkIds.SUPPORT));
        _rateBtn?.OnClick.AddListener(rateClicked);
    }

    public override void Show(bool animated = true)
    {
        base.Show(animated);
        _southpawToggle?.SetIsOnWithoutNotify(Global.SOUTHPAW_MODE);
        _sfxToggle?.SetIsOnWithoutNotify(Global.SFX_ENABLED);
    }

    /// <summary>The panel the back key closes: the consent panel over the settings, else the rating panel, else the settings.</summary>
    public TarselViewController GetOpenPopup()
    {
        if (_gdprPanel is { IsShowing: true }) return _gdprPanel;
        if (_ratePanel is { IsShowing: true }) return _ratePanel;
        return this;
    }

    /// <summary>Without a banner the panel sits in the middle of the screen; once centred it stays so for the run.</summary>
    public void Reposition(bool showingAds)
    {
        if (showingAds || _repositionedForAdLess || _background is null) return;
        _background.AnchorMin = _background.AnchorMax = new Vector2(0.5f, 0.5f);
        _background.Pivot = new Vector2(0.5f, 0.5f);
        _background.AnchoredPosition = Vector2.Zero;
        _repositionedForAdLess = true;
    }

    /// <summary>An entry with nothing behind it in this build reads as unavailable, label and icon alike.</summary>
    private static void dimIfDisabled(Button? button)
    {
        if (button is null || button.Interactable) return;
        var graphics = new List<Graphic>();
        button.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
        {
            if (graphic != button.TargetGraphic) graphic.Color = graphic.Color.WithAlpha(0.4f);
        }
    }

    private void closeClicked() => _menuManager?.ShowSettings(false, true);

    private void privacyClicked()
    {
        if (GDPR.OUTSIDE_EEA || _gdprPanel is null)
        {
            Util.OpenLink(_analytics, GDPR.PRIVACY_POLICY_URL, SettingsScreen.LinkIds.PRIVACY_POLICY);
        }
        else
        {
            _gdprPanel.Show(true);
            _analytics.ScreenVisit(Korvo_Events.Screens.GDPR_PANEL);
        }
        click();
    }

    // The menu's opening of the offer plays the click itself, so it is heard once.
    private void adsDisableClicked() => showAdDisablePopup?.Invoke();

    private void graphicsClicked()
    {
        if (_graphicsSettingsPanel is null) return;
        _menuManager?.ShowSettings(false, false);
        click();
        _graphicsSettingsPanel.Show(true);
    }

    private void southpawChanged(bool on)
    {
        click();
        if (_settings is not null)
        {
            // The stored flag keeps the shared flag and the preference equal and tells the move player.
            _settings.Southpaw.Value = on;
            return;
        }
        Global.SOUTHPAW_MODE = on;
        _preferences?.SetInt(PP.SOUTHPAW_MODE, on ? 1 : 0);
        _menuManager?.SouthPawModeUpdated();
    }

    private void sfxChanged(bool on)
    {
        // Still under the old setting: switching the sound off clicks, switching it on is silent.
        click();
        Global.SFX_ENABLED = on;
        _preferences?.SetInt(PP.SFX_ENABLED, on ? 1 : 0);
    }

    private void openLink(string url, string id)
    {
        click();
        Util.OpenLink(_analytics, url, id);
    }

    private void rateClicked()
    {
        if (_ratePanel is null) return;
        _ratePanel.Show(true);
        _analytics.ScreenVisit(Korvo_Events.Screens.RATE_SCREEN);
    }

    private void click() => _menuManager?.PlayClickAudio();
}
