using Korvo.Engine.Rendering;

namespace Korvo.Engine.Animation.Figures;

/// <summary>The look of one figure: colours per slot, the shirt's trim, translucency and build.</summary>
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

    /// <summary>The trainee.</summary>
    public static readonly FigureStyle Fighter1 = new()
    {
        Name = "FIGHTER1",
        Skin = Color.FromBytes(222, 170, 136),
        Shirt = Color.FromBytes(38, 42, 54),
        ShirtTrim = Color.FromBytes(240, 122, 34),
        Shorts = Color.FromBytes(22, 22, 26),
        Gloves = Color.FromBytes(192, 30, 34),
        Shoes = Color.FromBytes(44, 44, 50),
        Hair = Color.FromBytes(52, 34, 24),
    };

    /// <summary>The training partner, in other colours and a little broader.</summary>
    public static readonly FigureStyle Fighter2 = new()
    {
        Name = "FIGHTER2",
        Skin = Color.FromBytes(140, 94, 64),
        Shirt = Color.FromBytes(226, 229, 234),
        ShirtTrim = Color.FromBytes(32, 92, 200),
        Shorts = Color.FromBytes(28, 62, 150),
        Gloves = Color.FromBytes(32, 72, 192),
        Shoes = Color.FromBytes(226, 226, 232),
        Hair = Color.FromBytes(22, 17, 15),
        Body = new BodyShape { Torso = 1.05f, Arms = 1.06f, Legs = 1.03f },
    };

    /// <summary>A dark see-through shadow of the trainee.</summary>
    public static readonly FigureStyle Shadow1 = new()
    {
        Name = "SHADOW1",
        Skin = Color.FromBytes(20, 24, 38),
        Shirt = Color.FromBytes(20, 24, 38),
        ShirtTrim = Color.FromBytes(34, 40, 62),
        Shorts = Color.FromBytes(20, 24, 38),
        Gloves = Color.FromBytes(24, 28, 44),
        Shoes = Color.FromBytes(20, 24, 38),
        Hair = Color.FromBytes(20, 24, 38),
        Opacity = 0.62f,
        Rim = 0.9f,
    };
}
