using System.Collections;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>A plain popup that fades its group in application time; used by the ad-free-time offer.</summary>
public sealed class PopUpBehaviour : Component
{
    public CanvasGroup? fadegroup;

    private bool fading;
    private bool showing;

    public bool IsFading => fading;

    /// <summary>Open or opening: shown and not on its way out.</summary>
    public bool IsShowing => showing && SceneObject.ActiveSelf;

    public void ShowPopup(bool show, float fadeDuration)
    {
        if (fading) return;
        showing = show;
        if (show) SceneObject.SetActive(true);
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy) StartRoutine(showRoutine(show, fadeDuration));
    }

    /// <summary>Fades out from wherever it stands, even in the middle of a fade (the back key must not be lost).</summary>
    public void Close(float fadeDuration)
    {
        if (!SceneObject.ActiveSelf) return;
        fading = false;
        showing = false;
        StopAllRoutines();
        StartRoutine(showRoutine(false, fadeDuration, fadegroup?.Alpha ?? 1f));
    }

    public void ForceHide()
    {
        fading = false;
        showing = false;
        StopAllRoutines();
        SceneObject.SetActive(false);
    }

    public void GoToLink(string link) => Game.Links.Open(link);

    public void OpenPopup(TarselPopup popup) => popup.Show(true);

    private IEnumerator showRoutine(bool show, float fadeDuration, float? start = null)
    {
        fading = true;
        float from = start ?? (show ? 0f : 1f), to = show ? 1f : 0f;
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
