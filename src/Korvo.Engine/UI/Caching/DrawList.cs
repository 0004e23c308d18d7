using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI.Caching;

internal enum DrawCallKind
{
    Rectangle,
    RoundedRectangle,
    RoundedOutline,
    Ellipse,
    Triangles,
    Line,
    Texture,
    Glyph,
    Text,
    PushClip,
    PopClip,
}

/// <summary>
/// One recorded drawing call with every parameter that changes its pixels. Only four-byte fields, so that two
/// lists compare as plain memory (no padding, no references).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCall
{
    public DrawCallKind Kind;
    /// <summary>Code point, texture id, first vertex or text index.</summary>
    public int I0;
    /// <summary>Face, style, vertex count or texture stamp.</summary>
    public int I1;
    /// <summary>A texture's width and height.</summary>
    public int I2, I3;
    public Color Color;
    public float X, Y, Width, Height;
    /// <summary>Radius, thickness or size; for a texture its source rectangle.</summary>
    public float A, B, C, D;
}

/// <summary>
/// The calls of one frame, of every part recorded in it one after the other. The cache keeps two, this frame's and
/// the last frame's, and clears the older one at a frame's start: their arrays grow to the largest frame and are
/// kept, so a steady frame allocates nothing whichever parts come and go.
/// </summary>
internal sealed class DrawArena
{
    // A busy screen's calls (a list of moves, its labels' glyphs) from the start: growing later would allocate in a
    // frame that should not.
    public DrawCall[] Calls = new DrawCall[2048];
    public Vector2[] Vertices = new Vector2[2048];
    public string?[] Texts = new string?[64];
    public int CallCount;
    public int VertexCount;
    public int TextCount;

    public void Clear()
    {
        Array.Clear(Texts, 0, TextCount);
        CallCount = 0;
        VertexCount = 0;
        TextCount = 0;
    }
}

/// <summary>
/// The drawing calls of one part of the interface in one frame (a stretch of a <see cref="DrawArena"/>), with the
/// clip in force when it began: enough to draw it again (<see cref="Replay"/>) and to tell whether it is the same as
/// another frame's (<see cref="SameAs"/>), compared call by call with all their parameters rather than through a hash.
/// Vertices and texts are counted from the list's own start, so equal calls compare equal wherever they lie.
/// </summary>
internal sealed class DrawList
{
    private DrawArena? _arena;
    private int _callStart, _vertexStart, _textStart;

    /// <summary>Calls in the list; -1 for a list that matches none.</summary>
    public int Count { get; private set; } = -1;

    public int VertexCount { get; private set; }

    public int TextCount { get; private set; }

    /// <summary>Calls that put pixels on the screen (not the clip changes).</summary>
    public int Shapes { get; private set; }

    public bool HasClip { get; private set; }

    public RectangleF Clip { get; private set; }

    /// <summary>The window pixels the calls may touch (whole pixels, cut to the clips); empty when they touch none.</summary>
    public Rectangle Bounds { get; set; }

    /// <summary>The pixels the calls cover added up, call by call (overlaps counted again): against the bounds' area, how full a picture of them is.</summary>
    public float Coverage { get; set; }

    /// <summary>Starts the list at the end of what <paramref name="arena"/> holds.</summary>
    public void Reset(DrawArena arena, bool hasClip, RectangleF clip)
    {
        _arena = arena;
        _callStart = arena.CallCount;
        _vertexStart = arena.VertexCount;
        _textStart = arena.TextCount;
        Count = 0;
        VertexCount = 0;
        TextCount = 0;
        Shapes = 0;
        Coverage = 0f;
        HasClip = hasClip;
        Clip = hasClip ? clip : default;
        Bounds = Rectangle.Empty;
    }

    /// <summary>Marks the list as matching no other (it is then seen as changed once).</summary>
    public void Forget()
    {
        _arena = null;
        Count = -1;
        VertexCount = 0;
        TextCount = 0;
        Shapes = 0;
        Coverage = 0f;
        Bounds = Rectangle.Empty;
    }

    public void Add(in DrawCall call)
    {
        var arena = _arena!;
        if (arena.CallCount == arena.Calls.Length) Array.Resize(ref arena.Calls, arena.Calls.Length * 2);
        arena.Calls[arena.CallCount++] = call;
        Count++;
        if (call.Kind is not (DrawCallKind.PushClip or DrawCallKind.PopClip)) Shapes++;
    }

    /// <summary>Keeps the vertices; returns where they start, counted from the list's first vertex.</summary>
    public int AddVertices(ReadOnlySpan<Vector2> vertices)
    {
        var arena = _arena!;
        var at = arena.VertexCount;
        if (at + vertices.Length > arena.Vertices.Length)
            Array.Resize(ref arena.Vertices, Math.Max(arena.Vertices.Length * 2, at + vertices.Length));
        vertices.CopyTo(arena.Vertices.AsSpan(at));
        arena.VertexCount += vertices.Length;
        VertexCount += vertices.Length;
        return at - _vertexStart;
    }

    public int AddText(string text)
    {
        var arena = _arena!;
        if (arena.TextCount == arena.Texts.Length) Array.Resize(ref arena.Texts, arena.Texts.Length * 2);
        arena.Texts[arena.TextCount++] = text;
        return TextCount++;
    }

    private ReadOnlySpan<DrawCall> calls => Count <= 0 ? default : _arena!.Calls.AsSpan(_callStart, Count);

    private ReadOnlySpan<Vector2> vertices => VertexCount == 0 ? default : _arena!.Vertices.AsSpan(_vertexStart, VertexCount);

    private string? text(int index) => _arena!.Texts[_textStart + index];

    /// <summary>True when both lists make the same calls with the same parameters, in the same order and clip.</summary>
    public bool SameAs(DrawList other)
    {
        if (Count < 0 || Count != other.Count || VertexCount != other.VertexCount || TextCount != other.TextCount
            || HasClip != other.HasClip || Clip != other.Clip) return false;
        if (!MemoryMarshal.AsBytes(calls).SequenceEqual(MemoryMarshal.AsBytes(other.calls))) return false;
        if (!MemoryMarshal.AsBytes(vertices).SequenceEqual(MemoryMarshal.AsBytes(other.vertices))) return false;
        for (var i = 0; i < TextCount; i++)
            if (!string.Equals(text(i), other.text(i), StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Makes the calls again on <paramref name="target"/>, inside the clip the list began with.</summary>
    public void Replay(IRenderer target)
    {
        var depth = 0;
        if (HasClip)
        {
            target.PushClip(Clip);
            depth++;
        }
        var all = calls;
        var points = vertices;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var c = ref all[i];
            var rect = new RectangleF(c.X, c.Y, c.Width, c.Height);
            switch (c.Kind)
            {
                case DrawCallKind.Rectangle:
                    target.FillRectangle(c.X, c.Y, c.Width, c.Height, c.Color);
                    break;
                case DrawCallKind.RoundedRectangle:
                    target.FillRoundedRectangle(rect, c.A, c.Color);
                    break;
                case DrawCallKind.RoundedOutline:
                    target.StrokeRoundedRectangle(rect, c.A, c.B, c.Color);
                    break;
                case DrawCallKind.Ellipse:
                    target.FillEllipse(new Vector2(c.X, c.Y), c.Width, c.Height, c.Color);
                    break;
                case DrawCallKind.Triangles:
                    target.FillTriangles(points.Slice(c.I0, c.I1), c.Color);
                    break;
                case DrawCallKind.Line:
                    target.DrawLine(new Vector2(c.X, c.Y), new Vector2(c.Width, c.Height), c.A, c.Color);
                    break;
                case DrawCallKind.Texture:
                    target.DrawTexture(new TextureHandle(c.I0, c.I2, c.I3), new RectangleF(c.A, c.B, c.C, c.D), rect, c.Color);
                    break;
                case DrawCallKind.Glyph:
                    target.DrawGlyph(c.I0, new Vector2(c.X, c.Y), c.A, (FontFace)c.I1, c.Color);
                    break;
                case DrawCallKind.Text:
                    target.DrawText(text(c.I0)!, new Vector2(c.X, c.Y), c.A, c.Color, (FontStyle)c.I1);
                    break;
                case DrawCallKind.PushClip:
                    target.PushClip(rect);
                    depth++;
                    break;
                case DrawCallKind.PopClip:
                    if (depth == (HasClip ? 1 : 0)) break;
                    target.PopClip();
                    depth--;
                    break;
            }
        }
        for (; depth > 0; depth--) target.PopClip();
    }
}
