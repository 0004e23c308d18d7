using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI.Notices;

/// <summary>
/// A ring of dots whose brightness runs round it, on real time so that it turns while the app's time is
/// stopped. Drawn straight from the rectangle: nothing is built per frame.
/// </summary>
public sealed class ActivityIndicator : Graphic
{
    public const int DOTS = 10;

    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 1f;

    private float _phase;

    public ActivityIndicator() => RaycastTarget = false;

    protected internal override void Update() => _phase = (_phase + Time.UnscaledDeltaTime * Speed) % 1f;

    protected internal override void OnDraw(in GraphicDrawArgs args)
    {
        var rect = args.Rect;
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        var dot = radius * 0.16f;
        var ring = radius - dot;
        var lead = (int)(_phase * DOTS);
        for (var i = 0; i < DOTS; i++)
        {
            var angle = MathF.Tau * i / DOTS - MathF.PI / 2f;
            // The leading dot is brightest, the ones behind it fade.
            var behind = (lead - i + DOTS) % DOTS;
            var alpha = 1f - behind / (float)DOTS * 0.85f;
            var at = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring;
            args.Renderer.FillCircle(at, dot, args.Color with { A = args.Color.A * alpha });
        }
    }
}
