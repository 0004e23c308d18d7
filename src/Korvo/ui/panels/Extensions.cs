/*
 * Fades a canvas group's alpha in a routine. The two public methods only choose the end values;
 * the shared method sets the starting alpha and starts the routine on the caller's carrier, or on
 * a temporary object made for this one fade.
 */
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>Fades of any canvas group, in application time, run on a carrier component.</summary>
public static class Extensions
{
    public static void FadeIn(CanvasGroup? canvasGroup, float fadeDuration, Component? carrier = null) =>
        fade(canvasGroup, fadeDuration, carrier, from: 0f, to: 1f);

    public static void FadeOut(CanvasGroup? canvasGroup, float fadeDuration, Component? carrier = null) =>
        fade(canvasGroup, fadeDuration, carrier, from: 1f, to: 0f);

    private static void fade(CanvasGroup? group, float duration, Component? carrier, float from, float to)
    {
        if (group is null || !group.IsAlive) return;
        group.Alpha = from;

        var created = false;
        if (carrier is null)
        {
            carrier = group.Game.CreateObject("canvasgroupFader:" + group.SceneObject.Name).AddComponent<FadeCarrier>();
            created = true;
        }
        else if (!carrier.SceneObject.ActiveInHierarchy)
        {
            TarselLog.LogError(group, "The carrier assigned for the canvas group fade is not active in the hierarchy.");
            return;
        }
        // Only a carrier made here is handed on, so the routine destroys that one and leaves a
        // caller's own alone.
        carrier.StartRoutine(run(group, duration, from, to, created ? carrier : null));
    }

    private static IEnumerator run(CanvasGroup group, float duration, float from, float to, Component? createdCarrier)
    {
        var elapsed = 0f;
        // The group may be destroyed in mid-fade; the loop then ends and a created carrier is
        // still removed.
        while (elapsed < duration && group.IsAlive)
        {
            elapsed += group.Time.DeltaTime;
            // Fading out over 0.5 s, 0.2 s in gives 1 - 0.4 = 0.6. The clamp stops the last step
            // from overshooting.
            group.Alpha = Math.Clamp(from + (to - from) * (elapsed / duration), 0f, 1f);
            yield return null;
        }
        if (createdCarrier is not null) createdCarrier.Game.Destroy(createdCarrier.SceneObject);
    }

    /// <summary>Runs a fade when the caller gives no component to run it on.</summary>
    public sealed class FadeCarrier : Component
    {
    }
}
