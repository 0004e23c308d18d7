/*
 * Moves the step list between folded and open by changing its X, its height, its alpha and the
 * shadow of the basic information. detailsAnimation runs slide and grow in turn, and these write
 * through small setters that pass over parts left unset. _detailsShowing holds the state aimed for
 * and _detailsAnimation the running routine; DetailsClicked reads both to decide what a click
 * does. collapseAtOnce takes the same path without waiting, for Start and Hide.
 */
using System.Collections;
using System.Numerics;
using Korvo.Engine.Routines;

namespace Korvo.Training;

public sealed partial class WorkoutStartPanel
{
    /// <summary>Slides the step list out beside the basic information, then grows it; collapsing runs the other way.</summary>
    private IEnumerator detailsAnimation(bool expand, bool immediate)
    {
        if (_detailsShowing == expand) yield break;
        // Set before any movement, so while the parts still move the flag already names the end
        // state.
        _detailsShowing = expand;
        if (expand) _detailedInfoBg?.SceneObject.SetActive(true);
        if (immediate)
        {
            setShadow(expand ? _shadowExpanded : _shadowNormal);
            setX(expand ? _detailsExpandedPosX : _detailsCollapsedPosX);
            setHeight(expand ? _detailsExpandedHeight : _detailsCollapsedHeight);
            setAlpha(expand ? 1f : 0f);
        }
        else if (expand)
        {
            yield return slide(true, 0.2f);
            yield return new WaitForSeconds(0.1f);
            yield return grow(true, 0.2f);
        }
        else
        {
            yield return grow(false, 0.16f);
            yield return slide(false, 0.2f);
        }
        // The object stays active until the fold has finished; switched off earlier, the collapse
        // would not be seen.
        if (!expand) _detailedInfoBg?.SceneObject.SetActive(false);
        yield return null;
        _detailsAnimation = null;
    }

    private IEnumerator slide(bool expand, float seconds)
    {
        var from = expand ? _detailsCollapsedPosX : _detailsExpandedPosX;
        var to = expand ? _detailsExpandedPosX : _detailsCollapsedPosX;
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.SmoothDeltaTime)
        {
            setX(from + (to - from) * smoothStep(elapsed / seconds));
            yield return null;
        }
        // The loop ends once elapsed reaches seconds, without a step at exactly t = 1, so the end
        // position is set here.
        setX(to);
    }

    private IEnumerator grow(bool expand, float seconds)
    {
        var from = expand ? _detailsCollapsedHeight : _detailsExpandedHeight;
        var to = expand ? _detailsExpandedHeight : _detailsCollapsedHeight;
        if (expand) setShadow(_shadowExpanded);
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.SmoothDeltaTime)
        {
            var t = elapsed / seconds;
            setHeight(from + (to - from) * smoothStep(t));
            // Collapsing, the list's contents are gone by half time.
            setAlpha(expand ? smoothStep(t) : Math.Clamp(1f - 2f * t, 0f, 1f));
            yield return null;
        }
        setHeight(to);
        setAlpha(expand ? 1f : 0f);
        if (!expand) setShadow(_shadowNormal);
    }

    /// <summary>Stops a running details animation and collapses the list at once.</summary>
    private void collapseAtOnce()
    {
        if (_detailsShowing)
        {
            StopRoutine(_detailsAnimation);
            var routine = detailsAnimation(false, immediate: true);
            // Runs the routine to its end within this call. That works because the immediate
            // branch yields only a single null; this loop would not step through a nested slide or
            // grow.
            while (routine.MoveNext()) { }
        }
        _detailsAnimation = null;
        _detailsShowing = false;
        if (_detailsBtnImage is not null) _detailsBtnImage.Sprite = _detailsBtnNormal;
    }

    private static float smoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Eases in and out: 0.25 gives 0.0625 * 2.5 = 0.156, 0.5 gives 0.5, and 0.75 gives 0.844.
        return t * t * (3f - 2f * t);
    }

    private void setX(float x)
    {
        if (_detailedInfoBg is not null) _detailedInfoBg.AnchoredPosition = _detailedInfoBg.AnchoredPosition with { X = x };
    }

    private void setHeight(float height)
    {
        if (_detailedInfoBg is not null) _detailedInfoBg.SizeDelta = _detailedInfoBg.SizeDelta with { Y = height };
    }

    /// <summary>
    /// On collapse grow passes 1 - 2t over 0.16 s, so the settings stop being interactable at t =
    /// 0.25, 0.04 s in.
    /// </summary>
    private void setAlpha(float alpha)
    {
        if (_detailsScrollView_Content is not null) _detailsScrollView_Content.Alpha = alpha;
        if (_settingsCanvasGroup is null) return;
        _settingsCanvasGroup.Alpha = alpha;
        // Folded away under the basic information, the settings take neither clicks nor the keyboard's focus.
        _settingsCanvasGroup.Interactable = alpha > 0.5f;
    }

    private void setShadow(Vector2 offset)
    {
        if (_basicInfoShadow is not null) _basicInfoShadow.EffectDistance = offset;
    }
}
