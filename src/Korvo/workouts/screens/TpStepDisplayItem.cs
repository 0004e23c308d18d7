/*
 * Shows one workout step as a pooled row. After the row is taken from the pool, one of the Setup
 * methods fills its labels and sets its kind. Only a short break changes afterwards:
 * UpdateDuration stores the new length and lets Appear unfold or collapse the row.
 */
using System.Numerics;
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Korvo.Engine.Tweening;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>One row of the start panel's step list: a move, the warm-up, a break or a short break with its length.</summary>
public sealed class TpStepDisplayItem : Component, IPoolable
{
    public const string DURATION_FORMAT = "<b>{0}</b>m <b>{1:D2}</b>s";
    public const string DURATION_IN_SECONDS_FORMAT = "<b>{0}</b>s";
    public const string BREAK_TITLE = "Break";
    public const string SHORTBREAK_TITLE = "";
    public const float BREAK_HEIGHT = 60f;
    public const float SHORTBREAK_HEIGHT = 34f;

    public Label? _moveNameLabel;
    public Label? _durationLabel;
    public LayoutElement? _layoutElement;

    /// <summary>
    /// −1 means no length has been set, which differs from 0, a short break that is switched off.
    /// </summary>
    private int _duration = -1;
    private bool _isShortBreak;
    private bool _isBreak;

    public int Duration => _duration;
    public bool IsShortBreak => _isShortBreak;
    public bool IsBreak => _isBreak;

    /// <summary>
    /// Uses the minutes form at any length, so 45 s reads "0m 45s", where a warm-up of 45 s reads
    /// "45s".
    /// </summary>
    public void SetupMove(string name, int duration)
    {
        _isShortBreak = _isBreak = false;
        _duration = duration;
        setName(name);
        setDuration(string.Format(DURATION_FORMAT, duration / 60, duration % 60));
    }

    public void SetupWarmup(int duration)
    {
        _isShortBreak = _isBreak = false;
        _duration = duration;
        setName(Workouts.WARMUP_TITLE);
        setDuration(durationText(duration));
    }

    public void SetupBreak(bool isShortBreak, int duration)
    {
        // Forgets the previous length, so that UpdateDuration does not skip a reused row whose new
        // length equals its old one.
        _duration = -1;
        _isShortBreak = isShortBreak;
        _isBreak = !isShortBreak;
        setName(isShortBreak ? SHORTBREAK_TITLE : BREAK_TITLE);
        // Breaks and short breaks are taken under the same pool name, so a reused row may still
        // have the other kind's height.
        if (_layoutElement is not null) _layoutElement.PreferredHeight = isShortBreak ? SHORTBREAK_HEIGHT : BREAK_HEIGHT;
        if (isShortBreak)
        {
            UpdateDuration(duration);
            return;
        }
        _duration = duration;
        setDuration(durationText(duration));
    }

    /// <summary>A short break's new length: a row of 0 s disappears, one above 0 appears.</summary>
    public void UpdateDuration(int d)
    {
        if (!_isShortBreak || d == _duration) return;
        // Must be stored before Appear, which reads it and refuses to unfold a row without a
        // length.
        _duration = d;
        Appear(d > 0);
        setDuration(durationText(d));
    }

    public void Appear(bool fadeIn)
    {
        var rt = SceneObject.GetRectTransform()!;
        var tweens = Game.Tweens();
        // Removes the tween of an earlier call, so that unfolding and collapsing do not drive the
        // same scale together.
        tweens.Kill(rt);
        if (fadeIn)
        {
            if (_duration <= 0) return;
            SceneObject.SetActive(true);
            rt.ScaleTo(Vector2.One, 0.2f).SetEase(Ease.SmoothStep);
            return;
        }
        // The row stays active until it is flat, then is deactivated.
        rt.ScaleTo(new Vector2(1f, 0f), 0.2f).SetEase(Ease.SmoothStep).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Nothing for 0 s or less, seconds up to a minute, minutes and seconds above.</summary>
    public static string durationText(int duration)
    {
        // For example, 0 gives an empty text, 60 gives "60s" and 61 gives "1m 01s".
        if (duration <= 0) return "";
        return duration <= 60 ? string.Format(DURATION_IN_SECONDS_FORMAT, duration) : string.Format(DURATION_FORMAT, duration / 60, duration % 60);
    }

    /// <summary>
    /// A collapsed short break goes back with a vertical scale of 0; without this reset its next
    /// use would start flat.
    /// </summary>
    public void OnTakenFromPool()
    {
        _duration = -1;
        SceneObject.GetRectTransform()!.LocalScale = Vector2.One;
    }

    /// <summary>
    /// Stops a running tween from reaching into the row's next use.
    /// </summary>
    public void OnReturnedToPool() => Game.Tweens().Kill(SceneObject.GetRectTransform()!);

    private void setName(string text)
    {
        if (_moveNameLabel is not null) _moveNameLabel.Text = text;
    }

    private void setDuration(string text)
    {
        if (_durationLabel is not null) _durationLabel.Text = text;
    }

    public override string ToString() =>
        "name: " + SceneObject.Name + ", move: " + _moveNameLabel?.Text + ", duration: " + _duration + "s, durationText: " + _durationLabel?.Text;
}
