using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training;

/// <summary>The paused workout's panel: resume fades it out, stop hides it at once and ends the workout.</summary>
public sealed class PausePanel : TarselPopup
{
    public Button? stopButton;
    public Button? resumeButton;

    protected override void Awake()
    {
        base.Awake();
        resumeButton?.OnClick.AddListener(ResumeClicked);
        stopButton?.OnClick.AddListener(StopClicked);
    }

    public override void Show(bool animated = true)
    {
        if (IsShowing) return;
        base.Show(animated);
    }

    public void ResumeClicked()
    {
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_RESUMED);
        Hide(true);
    }

    public void StopClicked()
    {
        Hide(false);
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STOPPED);
    }
}
