using System.Numerics;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The app's one on/off switch: a track that fills with the accent while on and a single round knob that
/// slides to the right end while on, to the left while off (<see cref="SwitchKnob"/>). The settings, privacy and workout
/// switches are all built here, so they look alike.
/// </summary>
public static class SwitchFactory
{
    /// <summary>The gap between the knob and the track's edge, as a share of the track's height.</summary>
    private const float INSET = 0.09f;

    /// <summary>A switch of the given size, placed by the caller through the toggle's own rectangle.</summary>
    public static Toggle Build(RectTransform parent, string name, Vector2 size)
    {
        var radius = size.Y / 2f;
        var track = UiFactory.Panel(parent, name, Theme.PanelPressed, radius);
        track.RectTransform.SizeDelta = size;
        var on = UiFactory.Panel(track.RectTransform, "OnFill", Theme.AccentDark, radius);
        on.RectTransform.StretchIn();
        on.RaycastTarget = false;
        var inset = MathF.Round(size.Y * INSET);
        var knobSize = size.Y - 2f * inset;
        var knob = UiFactory.Panel(track.RectTransform, "Knob", Theme.Text, knobSize / 2f);
        knob.Shape = ImageShape.Circle;
        knob.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(knobSize));
        knob.RaycastTarget = false;
        var toggle = track.RectTransform.Add<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        var slide = track.RectTransform.Add<SwitchKnob>();
        slide.toggle = toggle;
        slide.knob = knob.RectTransform;
        slide.start = inset;
        slide.travel = size.X - knobSize - 2f * inset;
        return toggle;
    }
}
