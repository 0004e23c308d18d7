using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.ViewerBench;

/// <summary>What the interface asked the renderer for in one frame, in order, kept so that the plain loop can draw
/// the same shapes and glyphs with Raylib alone.</summary>
internal sealed class InterfaceFrame
{
    public enum Kind : byte { Rectangle, RoundedFill, RoundedStroke, Ellipse, Triangles, Line, Texture, Glyph, PushClip, PopClip }

    /// <summary>One call. <see cref="Rect"/> is the rectangle (for a line: from in X/Y, to in Width/Height; for an ellipse: the
    /// centre in X/Y and the radii in Width/Height; for a texture: the destination); <see cref="A"/> is a radius, size or thickness.</summary>
    public readonly record struct Command(Kind Kind, RectangleF Rect, float A, float B, Color Color, int First = 0, int Count = 0, FontFace Face = FontFace.Regular);

    public readonly List<Command> Commands = new();
    /// <summary>The vertices of the triangle lists, the code points of the glyphs, the sources of the textures.</summary>
    public readonly List<Vector2> Vertices = new();
    public readonly List<int> CodePoints = new();
    public readonly List<RectangleF> Sources = new();
    public readonly List<TextureHandle> TextureHandles = new();

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        CodePoints.Clear();
        Sources.Clear();
        TextureHandles.Clear();
    }

    public void Rectangle(float x, float y, float w, float h, Color c) => Commands.Add(new Command(Kind.Rectangle, new RectangleF(x, y, w, h), 0f, 0f, c));
    public void RoundedFill(RectangleF r, float radius, Color c) => Commands.Add(new Command(Kind.RoundedFill, r, radius, 0f, c));
    public void RoundedStroke(RectangleF r, float radius, float thickness, Color c) => Commands.Add(new Command(Kind.RoundedStroke, r, radius, thickness, c));
    public void Ellipse(Vector2 centre, float rx, float ry, Color c) => Commands.Add(new Command(Kind.Ellipse, new RectangleF(centre.X, centre.Y, rx, ry), 0f, 0f, c));

    public void Triangles(ReadOnlySpan<Vector2> vertices, Color c)
    {
        Commands.Add(new Command(Kind.Triangles, default, 0f, 0f, c, Vertices.Count, vertices.Length));
        foreach (var v in vertices) Vertices.Add(v);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color c) => Commands.Add(new Command(Kind.Line, new RectangleF(from.X, from.Y, to.X, to.Y), thickness, 0f, c));

    public void Texture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint)
    {
        Commands.Add(new Command(Kind.Texture, destination, 0f, 0f, tint, Sources.Count, 1));
        Sources.Add(source);
        TextureHandles.Add(texture);
    }

    public void Glyph(int codePoint, Vector2 at, float size, FontFace face, Color c)
    {
        Commands.Add(new Command(Kind.Glyph, new RectangleF(at.X, at.Y, 0f, 0f), size, 0f, c, CodePoints.Count, 1, face));
        CodePoints.Add(codePoint);
    }

    public void PushClip(RectangleF r) => Commands.Add(new Command(Kind.PushClip, r, 0f, 0f, default));
    public void PopClip() => Commands.Add(new Command(Kind.PopClip, default, 0f, 0f, default));

    /// <summary>The glyph sizes and faces the frame draws with, for the plain loop to load its atlases beforehand.</summary>
    public IEnumerable<(float Size, FontFace Face)> TextSizes() =>
        Commands.Where(c => c.Kind == Kind.Glyph).Select(c => (c.A, c.Face)).Distinct();
}
