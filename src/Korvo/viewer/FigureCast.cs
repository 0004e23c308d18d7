using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering;

namespace Korvo.Viewer;

/// <summary>The looks of the three figures of the move viewer, one per <see cref="AnimationModel"/>.</summary>
public static class FigureCast
{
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

    /// <summary>The style of a model.</summary>
    public static FigureStyle For(AnimationModel model) => model switch
    {
        AnimationModel.FIGHTER1 => Fighter1,
        AnimationModel.FIGHTER2 => Fighter2,
        AnimationModel.SHADOW1 => Shadow1,
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "No figure for this model."),
    };
}
