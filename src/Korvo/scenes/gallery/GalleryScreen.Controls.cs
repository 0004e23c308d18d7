/*
 * Builds three input groups of the gallery page, each in a container handed in by `Awake`.
 * Starting values are set silently and before the listeners are attached, so building the page
 * leaves the ready text in the status line. After that, each control reports through `SetStatus`,
 * and the slider also rewrites the label held in `_sliderValue`.
 */
using System.Globalization;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>The groups of controls: buttons, toggles and the slider, each telling the status line what it did.</summary>
public sealed partial class GalleryScreen
{
    public const int SLIDER_MIN = 0;
    public const int SLIDER_MAX = 10;
    /// <summary>
    /// Also written straight into the value label, so it must be a whole number within the slider's
    /// range or the two would disagree.
    /// </summary>
    public const int SLIDER_START = 4;

    private static readonly string[] Levels = ["Easy", "Medium", "Hard"];

    private int _presses;
    private Label _sliderValue = null!;

    private void addButtons(RectTransform group)
    {
        var normal = Button(group, "ButtonNormal", "Press me", 20f, 62f, 190f, 54f);
        // The count goes up inside the condition, so the text reads the new value: the first click
        // gives "once", the second "2 times".
        normal.OnClick.AddListener(() => SetStatus(++_presses == 1 ? "Button pressed once" : $"Button pressed {_presses} times"));
        var disabled = Button(group, "ButtonDisabled", "Disabled", 230f, 62f, 190f, 54f, GalleryTheme.Blue);
        disabled.Interactable = false;
        disabled.OnClick.AddListener(() => SetStatus("The disabled button was pressed"));
    }

    private void addToggles(RectTransform group)
    {
        Caption(group, "ToggleGroupCaption", "Toggle group", 20f, 54f, 190f, HorizontalTextAlignment.Left);
        var options = group.Add<ToggleGroup>();
        for (var i = 0; i < Levels.Length; i++)
        {
            // The listener captures this copy. Capturing `i` would share one variable, which
            // stands at 3 after the loop, past the end of `Levels`.
            var level = Levels[i];
            var toggle = Toggle(group, "Toggle" + level, level, 20f, 84f + i * 46f, 190f, round: true);
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = options;
            toggle.OnValueChanged.AddListener(on =>
            {
                // Only the toggle switched on reports, so one going off can't overwrite the chosen
                // level.
                if (on) SetStatus("Level: " + level);
            });
        }

        Caption(group, "ToggleSoundCaption", "On/off toggle", 230f, 54f, 190f, HorizontalTextAlignment.Left);
        var sound = Toggle(group, "ToggleSound", "Sound effects", 230f, 84f, 190f, round: false);
        sound.SetIsOnWithoutNotify(true);
        sound.OnValueChanged.AddListener(on => SetStatus(on ? "Sound effects on" : "Sound effects off"));
    }

    private void addSlider(RectTransform group)
    {
        Caption(group, "SliderCaption", $"Whole numbers from {SLIDER_MIN} to {SLIDER_MAX}", 20f, 54f, 400f, HorizontalTextAlignment.Left);
        var slider = Slider(group, "Slider", 20f, 92f, 290f);
        slider.MinValue = SLIDER_MIN;
        slider.MaxValue = SLIDER_MAX;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(SLIDER_START);
        _sliderValue = Text(Box(group, "SliderValueLabel", 330f, 88f, 90f, 40f), sliderText(SLIDER_START),
            vertical: VerticalTextAlignment.Middle);
        _sliderValue.FontStyle = TextStyleFlags.Bold;
        slider.OnValueChanged.AddListener(value =>
        {
            _sliderValue.Text = sliderText(value);
            SetStatus("Slider value " + value.ToString(CultureInfo.InvariantCulture));
        });
    }

    private static string sliderText(float value) => value.ToString("0", CultureInfo.InvariantCulture);
}
