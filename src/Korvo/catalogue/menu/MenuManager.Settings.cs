using System.Collections;
using Korvo.Engine.UI;
using Korvo.UI;
using TarselAnalytics;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    public Button? settingsButton;
    public SettingsPanel? _settingsPanel;

    /// <summary>Shown at the scene's start when a crash report is waiting.</summary>
    public BugReportPanel? _bugReportPanel;

    /// <summary>Whether an ad banner is shown, so the settings leave room for it.</summary>
    public bool BannerShown => bannerBackground is { SceneObject.ActiveSelf: true };

    private void attachSettings() => settingsButton?.OnClick.AddListener(() => ShowSettings(true, true));

    /// <summary>Opens or closes the settings; the menu's move plays exactly while they are closed.</summary>
    public void ShowSettings(bool show, bool logEvents)
    {
        if (_settingsPanel is not null)
        {
            if (show)
            {
                if (logEvents) _analytics.ScreenVisit(Korvo_Events.Screens.SETTINGS);
                PlayClickAudio();
                _settingsPanel.Reposition(BannerShown);
                _settingsPanel.Show(true);
            }
            else
            {
                if (logEvents) _analytics.LeftScreen(Korvo_Events.Screens.MAIN);
                _settingsPanel.Hide(true);
            }
        }
        if (animationManager is not null) animationManager.IsPlaying = !show;
    }

    private void offerBugReport()
    {
        if (_bugReportPanel is { HasReport: true } panel) StartRoutine(offerWhenUncovered(panel));
    }

    // The start-up's interstitial may cover the menu as it opens: the offer waits until the ad has closed, so
    // that it is seen and no key answers it unseen.
    private IEnumerator offerWhenUncovered(BugReportPanel panel)
    {
        while (Ads.AdManager.Instance is { FullScreenAdShowing: true }) yield return null;
        panel.Show(true);
    }

    /// <summary>The back key with the bug report or the settings open closes the topmost of them.</summary>
    private bool closeMenuPanel()
    {
        if (cancelGraphicsPanel()) return true;
        if (_bugReportPanel is { IsShowing: true } bugReport)
        {
            bugReport.Hide(true);
            return true;
        }
        if (_settingsPanel is not { IsShowing: true } settings) return false;
        var open = settings.GetOpenPopup();
        if (open == settings)
        {
            if (animationManager is not null) animationManager.IsPlaying = true;
            _analytics.LeftScreen(Korvo_Events.Screens.MAIN);
        }
        open.Hide(false);
        return true;
    }
}
