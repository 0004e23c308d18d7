using System.Collections;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// The base of every panel: shown and hidden with a short opacity fade of the canvas group on its own
/// object. Fades run on real time, so a panel still fades while a paused workout has stopped the clock.
/// </summary>
public class TarselViewController : Component
{
    public float fadeDuration = 0.2f;

    protected CanvasGroup? _canvasGroup;
    private Routine? _fade;

    /// <summary>True while the panel's object is active: also during a hide fade, until it has ended.</summary>
    public bool IsShowing => SceneObject.ActiveInHierarchy;

    /// <summary>A show or hide fade is running.</summary>
    public bool IsFading => _fade is not null;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    public virtual void Show(bool animated = true)
    {
        SceneObject.SetActive(true);
        // A new fade replaces a running one, so a hide followed at once by a show ends shown.
        StopRoutine(_fade);
        _fade = null;
        if (animated) _fade = StartRoutine(fade(1f));
        else if (group() is { } g) g.Alpha = 1f;
    }

    public virtual void Hide(bool animated = true)
    {
        StopRoutine(_fade);
        _fade = null;
        if (animated && SceneObject.ActiveInHierarchy)
        {
            _fade = StartRoutine(fade(0f));
            return;
        }
        SceneObject.SetActive(false);
        onHideComplete();
    }

    /// <summary>Called each time the panel has finished hiding.</summary>
    protected virtual void onHideComplete()
    {
    }

    private CanvasGroup? group() => _canvasGroup ??= GetComponent<CanvasGroup>();

    private IEnumerator fade(float targetAlpha)
    {
        var g = group();
        var current = g?.Alpha ?? 1f;
        var from = targetAlpha < current ? 1f : 0f;
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (g is not null) g.Alpha = Math.Clamp(from + (targetAlpha - from) * (elapsed / fadeDuration), 0f, 1f);
            yield return null;
        }
        if (fadeDuration <= 0f && g is not null) g.Alpha = targetAlpha;
        _fade = null;
        if (targetAlpha == 0f)
        {
            SceneObject.SetActive(false);
            onHideComplete();
        }
    }
}
