using System.Drawing;
using Korvo.Engine.Text;

namespace Korvo.Engine.Rendering;

public enum DrawCommandKind : byte
{
    Rectangle,
    RoundedRectangle,
    RoundedRectangleOutline,
    Ellipse,
    Triangles,
    Line,
    Texture,
    Glyph,
    Text,
}

/// <summary>
/// One drawing call as <see cref="HeadlessRenderer"/> recorded it. Bounds are the pixels it covers (for a glyph its
/// line box: advance-wide, size-high); Clip is the clip in force, or null. CodePoint, Size and Face belong to
/// glyphs, Texture to textures, Count is the number of triangles.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    RectangleF Bounds,
    Color Color,
    RectangleF? Clip,
    int CodePoint = 0,
    float Size = 0f,
    FontFace Face = FontFace.Regular,
    int Texture = 0,
    int Count = 0);
