using System.Numerics;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>The knob of an on/off switch: it slides to the right end while the switch is on, to the left while off.</summary>
public sealed class SwitchKnob : Engine.Scenes.Component
{
    public const float SLIDE_TIME = 0.12f;

    public Toggle? toggle;
    public RectTransform? knob;
    public float start;
    public float travel;

    private float _position = -1f;

    protected override void LateUpdate()
    {
        if (toggle is null || knob is null) return;
        var target = toggle.IsOn ? 1f : 0f;
        if (_position < 0f) _position = target;
        if (_position == target) { place(); return; }
        var step = Time.UnscaledDeltaTime / SLIDE_TIME;
        _position = target > _position ? Math.Min(target, _position + step) : Math.Max(target, _position - step);
        place();
    }

    private void place()
    {
        var x = start + _position * travel;
        if (knob!.AnchoredPosition.X != x) knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
    }
}
