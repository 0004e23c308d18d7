using System.Collections;
using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    /// <summary>Captures the move view for a share; the share sequence runs on it too, so that the menu's own stops never cut a share short.</summary>
    public ScreenshotTaker? screenshotTaker;

    /// <summary>The title bar's share button, shown once a move is on show.</summary>
    public Button? shareButton;

    private bool _wasPlayingBeforeShare;

    /// <summary>True from the share button's press until the share sheet has been opened.</summary>
    public bool IsSharing { get; private set; }

    /// <summary>The share button's action: the move on show, captured with its name in the title bar, then its link and the share sheet.</summary>
    public void ShareScreenshot()
    {
        if (_currentSelectedData is not { } move || screenshotTaker is null || IsSharing) return;
        PlayClickAudio();
        IsSharing = true;
        titlebar?.SetTitle(move.buttonName, immediate: true);
        _wasPlayingBeforeShare = animationManager?.IsPlaying == true;
        if (animationManager is not null) animationManager.IsPlaying = false;
        screenshotTaker.TakeScreenshot(path => screenshotTaker.StartRoutine(shareSequence(move, path)));
    }

    /// <summary>
    /// The back key belongs to what lies on top: it closes an alert, then the share sheet, and does
    /// nothing while a share waits for its link.
    /// </summary>
    private bool answerBackInNotices()
    {
        var notices = Game.Notices;
        if (notices.IsAlertShowing)
        {
            notices.CloseAlert();
            return true;
        }
        if (Game.ShareSheet.IsShowing)
        {
            Game.ShareSheet.Close();
            return true;
        }
        return notices.IsActivityIndicatorShowing || IsSharing;
    }

    private void showShareButton()
    {
        if (shareButton is not null && !shareButton.SceneObject.ActiveSelf) shareButton.SceneObject.SetActive(true);
    }

    private IEnumerator shareSequence(MoveData move, string path)
    {
        TarselLog.Log("Screenshot: start creation of shortlink");
        string address;
        if (_analytics.IsInitialized())
        {
            Game.Notices.ShowActivityIndicator();
            TarselLog.Log("Screenshot: actual start of creation");
            var link = DynamicLinkCreator.CreateShortDynamicLink(move.animationName);
            yield return link;
            TarselLog.Log("Screenshot: shortlink creation completed");
            if (!link.IsCompletedSuccessfully || link.Result.Warnings.Count > 0)
            {
                TarselLog.Log("Screenshot: shortlink creation had errors");
                address = Sharing.DEFAULT_URL;
            }
            else
            {
                TarselLog.Log("Screenshot: starting share part");
                address = link.Result.Url;
            }
        }
        else
        {
            TarselLog.LogError("Could not create a Dynamic Link somehow. Sharing using DEFAULT_URL.");
            address = Sharing.DEFAULT_URL;
        }
        shareWith(move, path, address);
        Game.Notices.HideActivityIndicator();
    }

    private void shareWith(MoveData move, string path, string address)
    {
        SocialMediaSharer.ShareScreenshot(path, move.buttonName, address);
        _analytics.SharedMove(move.buttonName);
        if (_wasPlayingBeforeShare && animationManager is not null) animationManager.IsPlaying = true;
        titlebar?.SetTitle(move.displayName);
        IsSharing = false;
    }
}
