using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Rendering;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Tests.Animation;

/// <summary>Figure looks and a mat painting for the engine's tests; the names pick the shipped motion controllers.</summary>
internal static class FigureFixtures
{
    public static readonly FigureStyle Solid = new()
    {
        Name = "FIGHTER1",
        Skin = Color.FromBytes(220, 170, 140),
        Shirt = Color.FromBytes(40, 40, 60),
        ShirtTrim = Color.FromBytes(240, 120, 30),
        Shorts = Color.FromBytes(20, 20, 30),
        Gloves = Color.FromBytes(190, 30, 30),
        Shoes = Color.FromBytes(40, 40, 50),
        Hair = Color.FromBytes(50, 30, 20),
    };

    public static readonly FigureStyle Partner = Solid with { Name = "FIGHTER2", Shirt = Color.FromBytes(220, 220, 230) };

    public static readonly FigureStyle SeeThrough = Solid with { Name = "SHADOW1", Opacity = 0.6f, Rim = 0.9f };

    public static IReadOnlyList<FigureStyle> All { get; } = [Solid, Partner, SeeThrough];

    /// <summary>Two-tone squares, so that the mat is not one flat colour.</summary>
    public static TextureData Checkers(int size)
    {
        var t = new TextureData("checkers", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var light = (x * 8 / size + y * 8 / size) % 2 == 0;
                t.SetPixel(x, y, light ? (byte)70 : (byte)50, light ? (byte)100 : (byte)80, 130);
            }
        return t;
    }
}
