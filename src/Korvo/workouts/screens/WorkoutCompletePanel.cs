using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Training;

/// <summary>The end of a workout: its button closes the panel, and once it has faded the app leaves the workout.</summary>
public sealed class WorkoutCompletePanel : TarselPopup
{
    public Button? backButton;

    protected override void Awake()
    {
        base.Awake();
        backButton?.OnClick.AddListener(() => Hide(true));
    }

    public override void Show(bool animated = true)
    {
        if (IsShowing) return;
        base.Show(animated);
    }

    protected override void onHideComplete() => KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
}
