using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI.Icons;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI;

/// <summary>
/// An icon as a sprite: its triangles fill the destination rectangle in the tint colour. The
/// icon's unit box is stretched over the whole rectangle, so an <see cref="Image"/> with
/// <see cref="Image.PreserveAspect"/> (which hands over a square, the icon's natural shape) keeps it in
/// proportion and one without it stretches it as it would a texture.
/// <para>
/// The triangles are mapped to window pixels into a buffer of the sprite's own and mapped again only when the
/// rectangle changes, so drawing allocates nothing. Give each image its own sprite: a sprite shared by images of
/// different places is mapped again at every draw (still without allocating).
/// </para>
/// <para>The icon's geometry is built at its first draw, not when the sprite is made: a screen built but not shown yet
/// (a popup, the next scene's panels) costs no tessellation.</para>
/// </summary>
public sealed class IconSprite : ISprite
{
    private IconGeometry? _geometry;
    private Vector2[] _screen = [];
    private RectangleF _mappedFor;
    private bool _mapped;

    /// <param name="design">The icon: an engine <see cref="IconKind"/> or a design of the application's.</param>
    /// <param name="size">The natural size in interface units (its preferred width and height in layouts).</param>
    public IconSprite(IconDesign design, float size = 24f)
    {
        if (!(size >= 0f) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon's size must be 0 or more units.");
        ArgumentNullException.ThrowIfNull(design);
        Design = design;
        Size = new Vector2(size, size);
    }

    public IconDesign Design { get; }

    public Vector2 Size { get; }

    /// <summary>How often the triangles were mapped to a new rectangle.</summary>
    internal int MapCount { get; private set; }

    public void Draw(IRenderer renderer, RectangleF destination, Color tint)
    {
        if (tint.A <= 0f || destination.Width <= 0f || destination.Height <= 0f) return;
        if (_geometry is null)
        {
            _geometry = Design.Geometry;
            _screen = new Vector2[_geometry.VertexCount];
        }
        if (_screen.Length == 0) return;
        if (!_mapped || destination != _mappedFor) map(destination);
        renderer.FillTriangles(_screen, tint);
    }

    private void map(RectangleF rect)
    {
        var source = _geometry!.Vertices;
        var origin = new Vector2(rect.X, rect.Y);
        var scale = new Vector2(rect.Width, rect.Height);
        for (var i = 0; i < source.Length; i++) _screen[i] = origin + source[i] * scale;
        _mappedFor = rect;
        _mapped = true;
        MapCount++;
    }
}
