/*
 * Builds the timer's buttons, icon and time text under one row in the view's top right corner,
 * hands them to a TimerController and returns it. The controller holds the direct references, so
 * the object names matter here just for finding the button captions.
 */
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Training;

namespace Korvo.Scenes;

/// <summary>
/// The countdown timer at the move view's right edge, under the favourite heart: clear of the figures in the
/// middle, the hint on the left and the controls along the bottom.
/// </summary>
public static class TimerWidget
{
    public static TimerController Build(RectTransform view, float top, AudioSource alarm)
    {
        // Anchor and pivot are both the top right corner, so top is given as a positive distance
        // down and negated here.
        var rt = view.CreateChild("Timer").Place(Vector2.One, Vector2.One, new Vector2(-36f, -top), new Vector2(420f, 84f));

        var toggle = UiFactory.Button(rt, "TimerToggle", "Timer", IconKind.Timer, Theme.PanelRaised, Theme.SmallSize);
        toggle.RectTransform.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(170f, 76f));
        // The label exists because the caption is not empty: UiFactory.Button adds none for an
        // empty text.
        var toggleText = toggle.SceneObject.FindChild("Label")!.GetComponent<Label>()!;

        var plus = UiFactory.Button(rt, "TimerPlus", "+10", null, Theme.PanelRaised, Theme.SmallSize - 4f);
        // Anchored to the row's bottom and pivoted at its own top, so it hangs 10 below. From the
        // right edge plus takes 0 to 82, minus 92 to 174 and the display 184 to 414.
        plus.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(82f, 60f));
        var minus = UiFactory.Button(rt, "TimerMinus", "-10", null, Theme.PanelRaised, Theme.SmallSize - 4f);
        minus.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-92f, -10f), new Vector2(82f, 60f));
        // The factory's insets of 28 and 20 would leave 34 of the 82 for the caption, so the label
        // is stretched over the whole button and centred.
        foreach (var b in new[] { plus, minus })
        {
            var label = b.SceneObject.FindChild("Label")!.GetComponent<Label>()!;
            label.HorizontalAlignment = HorizontalTextAlignment.Center;
            label.RectTransform.StretchIn();
        }

        var display = UiFactory.Button(rt, "TimerDisplay", "", null, Theme.PanelRaised);
        display.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-184f, -10f), new Vector2(230f, 60f));
        var icon = UiFactory.Icon(display.RectTransform, "TimerPlayPause", IconKind.Play, Theme.Accent, 34f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(34f));
        var time = UiFactory.Text(display.RectTransform, "TimerText", "1:00", Theme.BodySize, Theme.Text, HorizontalTextAlignment.Right,
            TextStyleFlags.Bold);
        // The left inset of 60 clears the icon, which ends at 18 + 34 = 52.
        time.RectTransform.StretchIn(left: 60f, right: 22f);

        var timer = new TimerController
        {
            _timerToggle = toggle,
            _timerToggleText = toggleText,
            _timerDisplay = display,
            _timerDisplayText = time,
            _increaseTimeButton = plus,
            _decreseTimeButton = minus,
            _timerPlayPauseImage = icon,
            _playSprite = new IconSprite(IconKind.Play),
            _pauseSprite = new IconSprite(IconKind.Pause),
            _alarmAudio = alarm,
        };
        // Attached after its fields are filled, so code that runs on attaching finds them set.
        rt.SceneObject.AddComponent(timer);
        return timer;
    }
}
