using Korvo.Engine.Rendering;

namespace Korvo.Engine.Animation.Figures;

/// <summary>The look of one figure: colours per slot, the shirt's trim, translucency and build. The application casts its figures.</summary>
public sealed record FigureStyle
{
    public required string Name { get; init; }
    public Color Skin { get; init; }
    public Color Shirt { get; init; }
    /// <summary>Side panels and chest badge of the shirt.</summary>
    public Color ShirtTrim { get; init; }
    public Color Shorts { get; init; }
    public Color Gloves { get; init; }
    public Color Shoes { get; init; }
    public Color Hair { get; init; }
    /// <summary>Below 1: the whole figure is see-through, one surface deep.</summary>
    public float Opacity { get; init; } = 1f;
    /// <summary>Strength of the light along the silhouette.</summary>
    public float Rim { get; init; } = 0.22f;
    public BodyShape Body { get; init; } = BodyShape.Average;
}
