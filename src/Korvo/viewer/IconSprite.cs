using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Viewer;

/// <summary>An icon of the icon set as an image's sprite: its triangles filled in the tint colour, fitted into the image's rectangle.</summary>
public sealed class IconSprite : ISprite
{
    private readonly IconGeometry _geometry;
    private readonly Vector2[] _screen;

    public IconSprite(IconKind kind, float size = 64f)
    {
        Kind = kind;
        _geometry = Icons.Get(kind);
        _screen = new Vector2[_geometry.VertexCount];
        Size = new Vector2(size);
    }

    public IconKind Kind { get; }

    public Vector2 Size { get; }

    public void Draw(IRenderer renderer, RectangleF destination, Color tint)
    {
        _geometry.Transform(destination, _screen);
        renderer.FillTriangles(_screen, tint);
    }
}
