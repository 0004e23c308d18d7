using TarselAnalytics;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    protected override void Update()
    {
        followWaitingLink();
        // The back key is handled on its release; during a workout the workout controller has it.
        if (!backReleased() || KorvoState.InsideWorkout || newsPanel is { AnswersBackKey: true }) return;
        handleBack();
    }

    private bool backReleased()
    {
        var input = Game.Input;
        return input.GetKeyUp(Engine.Input.Key.Escape) || input.GetPointerButtonUp(Engine.Input.PointerButton.Back);
    }

    private void handleBack()
    {
        if (answerBackInNotices() || Ads.AdManager.Instance?.CloseFullScreenAd() == true) return;
        foreach (var handler in backHandlers)
            if (handler()) return;
        // A modal popup over the menu takes the key before the menu beneath it does.
        if (_adDisablePopup is { IsOpen: true } adFree)
        {
            adFree.Hide(true);
            PlayClickAudio();
            return;
        }
        if (leaveFullScreen()) return;
        // A panel over the menu takes the key before the list behind it goes back a level.
        if (closeMenuPanel())
        {
            PlayClickAudio();
            return;
        }
        if (backButton is not null && backButton.Interactable)
        {
            BackButtonClicked();
            return;
        }
        if (closeOpenPopup())
        {
            PlayClickAudio();
            return;
        }
        if (_quitPanel is not null && _quitPanel.IsShowing)
        {
            _quitPanel.Hide(true);
            return;
        }
        _quitPanel?.Show(true);
        _analytics.ScreenVisit(Korvo_Events.Screens.QUITSCREEN);
    }

    /// <summary>The back key's answer when a popup is open: that popup closes (the quit question behind it stays shut).</summary>
    private bool closeOpenPopup()
    {
        if (_tempWorkoutsPopup is not { IsShowing: true } popup) return false;
        popup.Close(Global.MENU_TRANSITION_TIME);
        return true;
    }

    /// <summary>Called by the ad controller when a banner is shown or removed: the list and the controls make room.</summary>
    public void EnableBannerSpace(bool enable, Vector2 adsize)
    {
        bannerBackground?.SceneObject.SetActive(enable);
        makeRoomForAd(enable, adsize + extraSpaceAroundBanner);
        if (menuPanel is null) return;
        if (enable)
        {
            TarselLog.Ads.Log("Actual(?) Banner size w:" + adsize.X + " h:" + adsize.Y);
            if (bannerBackground is not null) bannerBackground.SizeDelta = new Vector2(1920f, adsize.Y);
            menuPanel.Padding = menuPanel.Padding with { Bottom = (int)MathF.Round(adsize.Y + extraSpaceAroundBanner.Y) };
        }
        else
        {
            menuPanel.Padding = menuPanel.Padding with { Bottom = 0 };
        }
        menuPanel.Enabled = false;
        menuPanel.Enabled = true;
    }

    /// <summary>The rewarded video's state changed: the ad-free popup's button follows it.</summary>
    public void UpdateAdDisableVideo() => _adDisablePopup?.UpdateVideoButton();

    private void onLowMemory()
    {
        var now = (float)Time.TimeSinceLevelLoad;
        if (now - _timeSinceLastUnload <= MIN_TIME_BETWEEN_UNLOADS) return;
        _analytics.LowMemoryWarningReceived();
        MemoryMonitor.FreeUnreferenced();
        _timeSinceLastUnload = now;
        LowMemoryUnloads++;
    }

    /// <summary>How often a low-memory notice freed memory.</summary>
    public int LowMemoryUnloads { get; private set; }
}
