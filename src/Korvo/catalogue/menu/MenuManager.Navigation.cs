using TarselAnalytics;
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Routines;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    private const float HIDDEN_OFFSET = -2000f;
    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

    /// <summary>Opens a category: the list slides out, the category's move buttons replace it, and it slides back in.</summary>
    public void CategoryButtonClicked(CategoryData data)
    {
        // From the label's own text each time: a second click during the slide must not add its name to the first's.
        if (backButtonText is not null) backButtonText.Text = _backButtonBaseText + data.name;
        if (backButton is not null)
        {
            backButton.Interactable = true;
            backButton.ClearHighlight();
        }
        _currentCategory = data.name;
        _analytics.CategoryVisit(data.name);
        TarselLog.Buttons.Log("Category Selected:{0}", data.name);
        PlayClickAudio();
        if (!_followingDeepLink) stopSequences();
        StartRoutine(categorySequence(data));
    }

    public void BackButtonClicked()
    {
        TarselLog.Buttons.Log("Back Button clicked");
        stopSequences();
        PlayClickAudio();
        if (backButtonText is not null) backButtonText.Text = _backButtonBaseText;
        StartRoutine(backSequence());
    }

    // The list's slides run inside the sequences rather than as routines of their own, so that opening
    // and closing a category starts one routine each and allocates next to nothing.
    private IEnumerator categorySequence(CategoryData data)
    {
        destroyMoveButtons();
        createMoveButtons(data.moves);
        for (var slide = listTransition(transitionIn: false); slide.MoveNext();) yield return slide.Current;

        setVisible(_moveButtons, true);
        setVisible(_topLevelButtons, false);
        // From here a back press must lead back to the top level, even before the list is in place.
        _currentMenuState = MenuStates.CATEGORY_SELECTED;
        yield return EndOfFrame;

        for (var slide = listTransition(transitionIn: true); slide.MoveNext();) yield return slide.Current;
        _currentMenuState = MenuStates.CATEGORY_SELECTED;
    }

    private IEnumerator backSequence()
    {
        for (var slide = listTransition(transitionIn: false); slide.MoveNext();) yield return slide.Current;
        if (_currentMenuState == MenuStates.CATEGORY_SELECTED)
        {
            setVisible(_moveButtons, false);
            setVisible(_topLevelButtons, true);
            TarselLog.Buttons.Log("Disabling Back Button");
            if (backButton is not null) backButton.Interactable = false;
            _currentMenuState = MenuStates.TOPLEVEL;
        }
        else if (backButton is not null)
        {
            // Back before a category was in place leaves the top level, where there is nothing to go back to.
            backButton.Interactable = false;
        }
        for (var slide = listTransition(transitionIn: true); slide.MoveNext();) yield return slide.Current;
    }

    /// <summary>The list's vertical position in its viewport, positive upward; 0 is its resting place.</summary>
    private float listOffset
    {
        get => buttonListParent?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (buttonListParent is not null) buttonListParent.AnchoredPosition = buttonListParent.AnchoredPosition with { Y = value };
        }
    }

    private float viewportHeight => scrollRect?.Viewport.Rect.Height ?? 0f;

    private float listHeight
    {
        get
        {
            Game.UI.ForceLayout();
            return buttonListParent?.Rect.Height ?? 0f;
        }
    }

    private IEnumerator listTransition(bool transitionIn)
    {
        var time = Global.MENU_TRANSITION_TIME;
        var v = viewportHeight;
        var l = listHeight;
        var s = scrollbar?.Value ?? 0f;
        var t = 0f;
        if (scrollRect is { } scroll) scroll.UserScrollingEnabled = false;
        scrollbar?.SceneObject.SetActive(false);

        if (transitionIn)
        {
            listOffset = HIDDEN_OFFSET;
            yield return EndOfFrame;
            l = listHeight;
            while (t <= time)
            {
                t += Time.DeltaTime;
                listOffset = (l + v) * (1f - MathF.Min(1f, t / time));
                yield return null;
            }
        }
        else
        {
            // To the list's start first. The scrollbar runs from the bottom (0) to the top (1), so the start is 1.
            var scrollTime = l + v > 0f ? time * l / (l + v) * (1f - s) : 0f;
            while (t < scrollTime)
            {
                t += Time.DeltaTime;
                if (scrollbar is not null) scrollbar.Value = MathF.Min(1f, s + (1f - s) * t / scrollTime);
                yield return null;
            }
            var p = listOffset;
            while (t <= time)
            {
                t += Time.DeltaTime;
                yield return EndOfFrame;
                listOffset = p + v * MathF.Min(1f, (t - scrollTime) / (time - scrollTime));
                yield return null;
            }
        }

        l = listHeight;
        scrollbar?.SceneObject.SetActive(v <= l);
        if (scrollRect is { } done) done.UserScrollingEnabled = true;
    }

    /// <summary>Stops every sequence of the menu; a deep-link navigation that is stopped gives the sound back and is dropped.</summary>
    private void stopSequences()
    {
        StopAllRoutines();
        endDeepLink();
    }

    private void endDeepLink()
    {
        if (!_followingDeepLink) return;
        _followingDeepLink = false;
        DynamicLinkCreator.ReceivedDeepLink = false;
        Global.SFX_ENABLED = _sfxBeforeDeepLink;
    }

    private IEnumerator followDeepLink()
    {
        _sfxBeforeDeepLink = Global.SFX_ENABLED;
        Global.SFX_ENABLED = false;
        _followingDeepLink = true;
        yield return EndOfFrame;
        TarselLog.Log("Navigating to the Category");
        _deepLinkCategoryButton?.OnClick.Invoke();
        yield return EndOfFrame;
        yield return new WaitForSeconds(Global.MENU_TRANSITION_TIME);
        yield return EndOfFrame;
        TarselLog.Log("About to select the Move");
        if (_deepLinkMoveButton is not null) _deepLinkMoveButton.IsOn = true;
        endDeepLink();
    }

    private static void setVisible<T>(List<T> elements, bool visible) where T : Engine.Scenes.Component
    {
        foreach (var element in elements) element.SceneObject.SetActive(visible);
    }
}
