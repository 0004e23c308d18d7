using TarselAnalytics;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>The question whether to leave the app, opened and closed by the back key at the top level.</summary>
public sealed class QuitPanel : TarselPopup
{
    public Button? quitButton;
    public Button? cancelButton;

    protected override void Awake()
    {
        base.Awake();
        quitButton?.OnClick.AddListener(quitClicked);
        cancelButton?.OnClick.AddListener(cancelClicked);
    }

    public override void Show(bool animated = true)
    {
        if (IsShowing) return;
        base.Show(animated);
        CrashBreadcrumbs.Log("Opening Quit Panel");
    }

    private void cancelClicked()
    {
        CrashBreadcrumbs.Log("Closing Quit Panel");
        Hide(true);
    }

    private void quitClicked() => Game.RequestQuit();
}
