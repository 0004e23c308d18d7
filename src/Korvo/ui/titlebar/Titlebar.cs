/*
 * Cross-fades the title label while keeping the bar image and share button in one shared colour.
 * SetTitle either writes the name at once or starts changeTitle, which runs fade out, swaps the
 * text while it is transparent, then runs fade in. A state listener, held from Awake to OnDestroy,
 * blanks the bar when the state before WORKOUT_PRE_START was UNSET or UNKOWN.
 */
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>The bar above the move view with the selected move's name, which cross-fades to a new name.</summary>
public sealed class Titlebar : Component
{
    public float fadeTime = 0.1f;
    public Image? _shareButton;

    private Label? _textField;
    private Image? _titlebarImage;

    protected override void Awake()
    {
        _textField = SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        _titlebarImage = GetComponent<Image>();
        KorvoState.Machine.AddStateChangeListener(AppStates.WORKOUT_PRE_START, onPreStart);
    }

    protected override void OnDestroy() =>
        KorvoState.Machine.RemoveStateChangeListener(AppStates.WORKOUT_PRE_START, onPreStart);

    public string Text => _textField?.Text ?? "";

    public void SetTitle(string nwTitle, bool immediate = false)
    {
        // A running change is stopped first, so two fades never write the same colours and an
        // older name cannot land after the newer one.
        StopAllRoutines();
        if (immediate || !SceneObject.ActiveInHierarchy)
        {
            if (_textField is not null) _textField.Text = nwTitle;
            return;
        }
        StartRoutine(changeTitle(nwTitle));
    }

    private IEnumerator changeTitle(string title)
    {
        yield return fade(fadeIn: false);
        if (_textField is not null) _textField.Text = title;
        yield return fade(fadeIn: true);
    }

    private IEnumerator fade(bool fadeIn)
    {
        // Starting from the current colours, not fixed ones, lets a fade that replaces an
        // interrupted one go on without a jump.
        var textFrom = _textField?.Color ?? Color.White;
        var textTo = textFrom.WithAlpha(fadeIn ? 1f : 0f);
        var barFrom = _titlebarImage?.Color ?? Color.White;
        // The background never fades out; a bar made transparent comes back on the next fade-in.
        var barTo = barFrom.WithAlpha(fadeIn ? 1f : MathF.Max(0f, barFrom.A));
        // A fadeTime of zero skips the loop, so the name changes with no colour touched.
        var elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            // The last frame usually overshoots: with 0.1 s and frames of 0.04 s the ratios are
            // 0.4, 0.8 and 1.2, and the clamp ends the fade exactly on its target.
            var t = Math.Clamp(elapsed / fadeTime, 0f, 1f);
            if (_textField is not null) _textField.Color = Color.Lerp(textFrom, textTo, t);
            var bar = Color.Lerp(barFrom, barTo, t);
            if (_titlebarImage is not null) _titlebarImage.Color = bar;
            if (_shareButton is not null) _shareButton.Color = bar;
            yield return null;
        }
    }

    private void onPreStart(AppStates previous)
    {
        if (previous is not (AppStates.UNSET or AppStates.UNKOWN)) return;
        if (_titlebarImage is not null) _titlebarImage.Color = Color.White.WithAlpha(0f);
        if (_textField is not null) _textField.Text = "";
    }
}
