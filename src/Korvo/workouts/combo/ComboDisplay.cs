using Korvo.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;
using Korvo.Engine.UI;

namespace Korvo.Training.Combo;

/// <summary>
/// The overlay of a combo session: the call in large letters over the figure, the big countdown counter, and
/// beside it the round, its clock, what is going on, the choices and the seed, and the pause button. Hidden
/// (alpha 0, taking no pointer) between sessions. Setting a text that is already shown costs nothing.
/// </summary>
public sealed class ComboDisplay : Component
{
    public Label? _callLabel, _counterLabel, _roundLabel, _clockLabel, _phaseLabel, _choicesLabel, _seedLabel;
    public Button? _pauseButton;

    private CanvasGroup? _canvasGroup;

    public CanvasGroup? Group => _canvasGroup;

    public string Call => _callLabel?.Text ?? "";

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.BlocksRaycasts = false;
            _canvasGroup.Interactable = false;
        }
        _pauseButton?.OnClick.AddListener(static () => KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PAUSED));
    }

    /// <summary>A new call pops in slightly larger and settles, so that a repeated text is seen to be new.</summary>
    public void ShowCall(string text)
    {
        if (_callLabel is not { } label) return;
        label.Text = text;
        var tweens = Game.Tweens();
        tweens.Kill(label.RectTransform);
        label.RectTransform.LocalScale = new System.Numerics.Vector2(1.12f);
        label.RectTransform.ScaleTo(1f, 0.18f).SetEase(Ease.OutQuad).SetTarget(label.RectTransform);
    }

    public void ClearCall() => set(_callLabel, "");

    /// <summary>"3", "2", "1", "GO!": pops in, bigger for the start; the empty text hides it.</summary>
    public void SetCounter(string text, bool big)
    {
        if (_counterLabel is not { } label) return;
        set(label, text);
        if (text.Length == 0) return;
        var tweens = Game.Tweens();
        tweens.Kill(label.RectTransform);
        tweens.Sequence()
            .Append(label.RectTransform.ScaleTo(big ? 1.5f : 1.2f, 0.1f).SetEase(Ease.OutBounce))
            .Append(label.RectTransform.ScaleTo(1f, 0.1f).SetEase(Ease.SmoothStep))
            .SetTarget(label.RectTransform);
    }

    public void SetRound(string text) => set(_roundLabel, text);

    public void SetClock(int seconds) => set(_clockLabel, WorkoutDisplay.timeText(seconds));

    public void SetPhase(string text, Color color)
    {
        if (_phaseLabel is null) return;
        set(_phaseLabel, text);
        _phaseLabel.Color = color;
    }

    public void SetChoices(string choices, string seed)
    {
        set(_choicesLabel, choices);
        set(_seedLabel, seed);
    }

    public void Show()
    {
        clear();
        fade(true);
    }

    public void Hide()
    {
        clear();
        fade(false);
    }

    private void clear()
    {
        set(_callLabel, "");
        set(_counterLabel, "");
        set(_roundLabel, "");
        set(_clockLabel, "");
        set(_phaseLabel, "");
    }

    private void fade(bool fadeIn)
    {
        if (_canvasGroup is null) return;
        _canvasGroup.BlocksRaycasts = fadeIn;
        _canvasGroup.Interactable = fadeIn;
        Game.Tweens().Kill(_canvasGroup);
        _canvasGroup.FadeTo(fadeIn ? 1f : 0f, 0.4f).SetEase(Ease.SmoothStep);
    }

    private static void set(Label? label, string text)
    {
        if (label is not null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
