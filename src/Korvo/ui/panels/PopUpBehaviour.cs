using System.Collections;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>A plain popup that fades its group in application time; used by the ad-free-time offer.</summary>
public sealed class PopUpBehaviour : Component
{
    public CanvasGroup? fadegroup;

    private bool fading;

    public bool IsFading => fading;

    public void ShowPopup(bool show, float fadeDuration)
    {
        if (fading) return;
        if (show) SceneObject.SetActive(true);
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy) StartRoutine(showRoutine(show, fadeDuration));
    }

    public void ForceHide()
    {
        fading = false;
        StopAllRoutines();
        SceneObject.SetActive(false);
    }

    public void GoToLink(string link) => Game.Links.Open(link);

    public void OpenPopup(TarselPopup popup) => popup.Show(true);

    private IEnumerator showRoutine(bool show, float fadeDuration)
    {
        fading = true;
        float from = show ? 0f : 1f, to = show ? 1f : 0f;
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Time.DeltaTime;
            if (fadegroup is not null) fadegroup.Alpha = Math.Clamp(from + (to - from) * (elapsed / fadeDuration), 0f, 1f);
            yield return null;
        }
        fading = false;
        if (!show) SceneObject.SetActive(false);
    }
}
