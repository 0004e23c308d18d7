using System.Collections;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.UI;
using TarselAnalytics;

namespace Korvo.Ads;

/// <summary>
/// The popup that offers a rewarded video for a day without ads. It opens with a short loading group,
/// then shows the offer, whose one button follows the video's state in the ad controller.
/// </summary>
public sealed class AdDisablePopup : Component
{
    public const string WATCH_VIDEO = "Watch a Video";
    public const string NO_VIDEO = "No Video Available";
    public const string LOAD_VIDEO = "Load Video";
    public const string ONE_MOMENT = "One moment please...";

    // Set by the scene's assembly.
    public TarselPopup? _parentGroup;
    public SceneObject? _contentGO;
    public SceneObject? _loadingIndicatorGO;
    public TarselPopup? _rewardedVidGroup;
    public Button? _rewardedVidGroupButton;

    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private Routine? _showRoutine;

    public void Construct(IAnalyticsService analytics) => _analytics = analytics;

    /// <summary>Either group is open.</summary>
    public bool IsOpen => _parentGroup is { IsShowing: true } || _rewardedVidGroup is { IsShowing: true };

    public void Show()
    {
        _analytics.ScreenVisit(Korvo_Events.Screens.AD_DISABLE);
        _contentGO?.SetActive(false);
        _loadingIndicatorGO?.SetActive(true);
        _parentGroup?.Show(true);
        if (_showRoutine is not null) StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(showRoutine());
        UpdateVideoButton();
    }

    private IEnumerator showRoutine()
    {
        yield return new WaitUntil(() => _parentGroup is null || !_parentGroup.IsFading);
        Hide(false);
        _rewardedVidGroup?.Show(false);
        _showRoutine = null;
    }

    public void Hide(bool recordEvent)
    {
        if (recordEvent)
        {
            if (_showRoutine is not null) StopRoutine(_showRoutine);
            _showRoutine = null;
            _analytics.LeftScreen(Korvo_Events.Screens.SETTINGS);
        }
        if (_parentGroup is { IsShowing: true }) _parentGroup.Hide(false);
        if (_rewardedVidGroup is { IsShowing: true }) _rewardedVidGroup.Hide(false);
    }

    /// <summary>The button's label and state from the video's state and whether videos load only on demand.</summary>
    public void UpdateVideoButton()
    {
        var button = _rewardedVidGroupButton;
        if (button is null) return;
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        string text;
        if (RemoteConfig.DelayRewarded)
        {
            if (AdManager.RewardedVideoAvailable) { text = WATCH_VIDEO; button.Interactable = true; }
            else if (AdManager.RewardedVideoLoading) { text = ONE_MOMENT; button.Interactable = false; }
            else { text = LOAD_VIDEO; button.Interactable = true; }
        }
        else text = AdManager.RewardedVideoAvailable ? WATCH_VIDEO : NO_VIDEO;
        if (label is not null) label.Text = text;
    }
}
