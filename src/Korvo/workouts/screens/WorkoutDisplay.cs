/*
 * Drives the texts and animations shown during a workout. Show blanks the labels and fades the
 * group in, the setters then fill them while the workout runs, and Hide blanks and fades out
 * again. Time texts come from a static table that PrepareTimes fills and timeText reads, shared by
 * all instances. The pause button changes nothing here; it only asks the state machine to pause.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;
using Korvo.Engine.UI;

namespace Korvo.Training;

/// <summary>
/// The overlay of a running workout: the big countdown counter, the call to action, the current and next
/// move, the step and total times and the pause button. Hidden (alpha 0, taking no pointer) between workouts.
/// </summary>
public sealed class WorkoutDisplay : Component
{
    public const string TIMER_FORMAT = "{0:D2}:{1:D2}";

    public Label? _ctaLabel, _counterLabel, _currentMoveLabel, _stepTimeLabel, _nextMoveLabel, _totalTimeLabel;
    public Button? _pauseButton;
    public WorkoutCompletePanel? _workoutCompletePopup;

    public float _defaultDuration = 0.2f;
    public Color _defaultCtaColor = Color.White;
    public Color _defaultCounterColor = Color.White;
    /// <summary>
    /// The enlarged scale at which the call to action enters and to which it returns; SetCTA uses
    /// only X and Y.
    /// </summary>
    public Vector3 __target = new(4f, 4f, 1f);

    private CanvasGroup? _canvasGroup;
    /// <summary>
    /// Index s holds the text for s seconds. The table grows but never shrinks.
    /// </summary>
    private static string[] _times = [];

    public CanvasGroup? Group => _canvasGroup;

    protected override void Awake()
    {
        if (_counterLabel is not null) _counterLabel.Text = "";
        if (_ctaLabel is not null) _ctaLabel.Text = "";
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.BlocksRaycasts = false;
            _canvasGroup.Interactable = false;
        }
        _pauseButton?.OnClick.AddListener(static () => KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PAUSED));
    }

    public void SetTotalTime(int seconds) => set(_totalTimeLabel, timeText(seconds));

    public void SetStepTime(int seconds) => set(_stepTimeLabel, timeText(seconds));

    public void SetCurrentMoveLabel(string text) => set(_currentMoveLabel, text);

    public void SetNextMoveLabel(string text) => set(_nextMoveLabel, text);

    /// <summary>
    /// Reads the label itself, so it returns an empty text after resetDisplay.
    /// </summary>
    public string GetNextUpName() => _nextMoveLabel?.Text ?? "";

    /// <summary>Builds the time texts up to <paramref name="seconds"/> ahead, so that a running countdown makes no new strings.</summary>
    public static void PrepareTimes(int seconds)
    {
        if (seconds < _times.Length) return;
        // One more than the seconds, since 0 has a text too: 90 needs 91 places. Existing strings
        // are carried over, so their instances stay the same.
        var times = new string[seconds + 1];
        _times.CopyTo(times, 0);
        for (var s = _times.Length; s <= seconds; s++) times[s] = string.Format(TIMER_FORMAT, s / 60, s % 60);
        _times = times;
    }

    public static string timeText(int seconds)
    {
        // Negative times show as 00:00. Beyond the table the text is built on the spot: 125 gives
        // "02:05", and 6000 gives "100:00", as D2 is only a minimum width.
        if (seconds < 0) seconds = 0;
        return seconds < _times.Length ? _times[seconds] : string.Format(TIMER_FORMAT, seconds / 60, seconds % 60);
    }

    /// <summary>Comes in large and fading in, holds, then shrinks to normal size while it fades out.</summary>
    public void SetCTA(string text, float showFor)
    {
        TarselLog.Log("CTA: <color=#52CC29>" + text + "</color>");
        if (_ctaLabel is not { } label) return;
        var tweens = Game.Tweens();
        // The sequence below has the label as its target, so this also stops an earlier one, whose
        // last callback would otherwise clear the new text.
        tweens.Kill(label);
        tweens.Kill(label.RectTransform);
        label.Color = _defaultCtaColor.WithAlpha(0f);
        label.Text = text;
        var big = new Vector2(__target.X, __target.Y);
        label.RectTransform.LocalScale = big;
        // showFor is spent twice, once visible and once after fading out. With showFor 1 and the
        // default 0.2 s the text is invisible after 1.4 s and cleared after 2.6 s.
        tweens.Sequence()
            .Append(label.ColorTo(_defaultCtaColor, _defaultDuration).SetEase(Ease.SmoothStep))
            .AppendInterval(showFor)
            .Append(label.ColorTo(_defaultCtaColor.WithAlpha(0f), _defaultDuration).SetEase(Ease.SmoothStep))
            .Join(label.RectTransform.ScaleTo(1f, _defaultDuration).SetEase(Ease.OutBounce))
            .AppendInterval(showFor)
            .Append(label.RectTransform.ScaleTo(big, _defaultDuration).SetEase(Ease.InQuad))
            .AppendCallback(() => label.Text = "")
            .SetTarget(label);
    }

    /// <summary>The big counter: an empty text fades it away; a number pops in, larger for the start signal.</summary>
    public void SetCounter(string text, bool bigAnimation)
    {
        if (_counterLabel is not { } label) return;
        var tweens = Game.Tweens();
        if (text.Length == 0)
        {
            TarselLog.Log("Counter: <color=#52CC29><b>hidden</b></color>");
            if (label.Color.A > 0f) label.ColorTo(label.Color.WithAlpha(0f), 0.2f).SetEase(Ease.SmoothStep);
            label.Text = "";
            return;
        }
        TarselLog.Log("Counter: <color=#52CC29><b>" + text + "</b></color>");
        label.Text = text;
        // Hiding leaves the alpha at 0, where the scale animation alone would not be seen.
        if (label.Color.A <= 0f)
        {
            tweens.Kill(label);
            label.Color = _defaultCounterColor;
        }
        tweens.Kill(label.RectTransform);
        // Targets the transform, so the next number can stop this pop without touching tweens on
        // the label's colour.
        tweens.Sequence()
            .Append(label.RectTransform.ScaleTo(bigAnimation ? 1.5f : 1.2f, 0.1f).SetEase(Ease.OutBounce))
            .Append(label.RectTransform.ScaleTo(1f, 0.1f).SetEase(Ease.SmoothStep))
            .SetTarget(label.RectTransform);
    }

    public void resetDisplay()
    {
        set(_ctaLabel, "");
        set(_counterLabel, "");
        set(_currentMoveLabel, "");
        set(_stepTimeLabel, "");
        set(_nextMoveLabel, "");
        set(_totalTimeLabel, "");
    }

    public void fade(bool fadeIn)
    {
        if (_canvasGroup is null) return;
        // Input switches at once rather than after the 0.4 s fade, so a fading overlay no longer
        // takes the pause click.
        _canvasGroup.BlocksRaycasts = fadeIn;
        _canvasGroup.Interactable = fadeIn;
        Game.Tweens().Kill(_canvasGroup);
        _canvasGroup.FadeTo(fadeIn ? 1f : 0f, 0.4f).SetEase(Ease.SmoothStep);
    }

    /// <summary>
    /// Blanks the labels first, so texts for the new workout must be set after this call.
    /// </summary>
    public void Show()
    {
        resetDisplay();
        fade(true);
    }

    public void Hide()
    {
        resetDisplay();
        fade(false);
    }

    public void ShowCompletedPopup() => _workoutCompletePopup?.Show(true);

    private static void set(Label? label, string text)
    {
        // Compares instances, not contents. This is cheap and fits the table, which returns the
        // same string for the same second.
        if (label is not null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
