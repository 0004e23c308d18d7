using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Draws the graphics of its object once more behind themselves, offset by <see cref="EffectDistance"/> (interface
/// units, y up: (1, -1) is right and down) in <see cref="EffectColor"/>. On a label it shadows the text, on an
/// image its shape. Switch it with <see cref="Scenes.Component.Enabled"/>.
/// </summary>
public sealed class Shadow : Scenes.Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the shadow's alpha by the graphic's own (so a fading text fades its shadow too).</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
