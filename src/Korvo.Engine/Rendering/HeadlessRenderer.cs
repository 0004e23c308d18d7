/*
 * Stands in for a drawing surface by turning each drawing call into a bounding box and passing it
 * to record, which adds the clip in force. A frame runs from BeginFrame, which resets the count,
 * the commands and the clips, to EndFrame, which publishes the count. While a layer is open,
 * record sends calls to that layer's picture instead, and DrawLayer later adds them to the frame.
 * Textures are only ids with a size.
 */
using System.Buffers.Binary;
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Text;

namespace Korvo.Engine.Rendering;

/// <summary>
/// A renderer with a size and no pixels. It measures text with <see cref="HeadlessFontMetrics"/>, counts draw
/// calls and, with <see cref="RecordCommands"/>, keeps each call of the current frame (with the clip in force)
/// for tests to read. The clip stack behaves as in a real renderer; nothing is cut, only recorded.
/// </summary>
public sealed partial class HeadlessRenderer(int width = 1280, int height = 720) : IRenderer
{
    private readonly List<DrawCommand> _commands = new();
    private readonly ClipStack _clips = new();
    private int _calls;
    /// <summary>
    /// The last id given out, shared by LoadTexture and CreateTexture. It is raised before use, so
    /// the first id is 1 and 0 stays free to mean no texture.
    /// </summary>
    private int _nextTexture;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool ProducesPixels => false;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
    public IFontMetrics FontMetrics => HeadlessFontMetrics.Instance;
    public int FramesDrawn { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Keep every call of the frame in <see cref="Commands"/> (off by default: counting costs nothing).</summary>
    public bool RecordCommands { get; set; }

    /// <summary>The calls since the current frame began (the last frame's, once it has ended).</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Depth of the clip stack now; 0 between frames unless a push lacks its pop.</summary>
    public int ClipDepth => _clips.Count;

    public void BeginFrame(Color clearColor)
    {
        _calls = 0;
        _commands.Clear();
        // Drops clips left by a push without its pop, so they cannot reach into the next frame.
        _clips.Clear();
    }

    public void FillRectangle(float x, float y, float width, float height, Color color) =>
        record(DrawCommandKind.Rectangle, new RectangleF(x, y, width, height), color);

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color) =>
        record(DrawCommandKind.RoundedRectangle, rect, color);

    public void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, Color color) =>
        record(DrawCommandKind.RoundedRectangleOutline, rect, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) =>
        record(DrawCommandKind.Ellipse, new RectangleF(center.X - radiusX, center.Y - radiusY, radiusX * 2f, radiusY * 2f), color);

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        if (vertices.Length < 3) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        // Leftover vertices are ignored and do not widen the bounds: 7 vertices count as 6,
        // recorded as 2 triangles.
        var count = vertices.Length - vertices.Length % 3;
        for (var i = 0; i < count; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        record(DrawCommandKind.Triangles, new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y), color, count: count / 3);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        // The bounds span the end points only, without the thickness, so a horizontal line has
        // height 0.
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        record(DrawCommandKind.Line, new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y), color);
    }

    public void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint) =>
        record(DrawCommandKind.Texture, destination, tint, texture: texture.Id);

    public void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, Color color) =>
        record(DrawCommandKind.Glyph,
            new RectangleF(position.X, position.Y, HeadlessFontMetrics.Instance.GetAdvance(codePoint, size, face), size),
            color, codePoint, size, face);

    public void PushClip(RectangleF rect)
    {
        // Each entry is already cut to the ones beneath it, so Top alone is the whole clip in
        // force. Rectangles that don't meet give an empty one, which is still pushed to keep
        // pushes and pops paired.
        if (_clips.Count > 0) rect = RectangleF.Intersect(rect, _clips.Top);
        _clips.Push(rect);
    }

    public void PopClip()
    {
        _clips.Pop();
    }

    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        var measure = MeasureText(text, size, style);
        record(DrawCommandKind.Text, new RectangleF(position.X, position.Y, measure.X, measure.Y), color, size: size,
            face: (FontFace)(int)style);
    }

    /// <summary>
    /// Counts UTF-16 units, so a surrogate pair measures as two characters. "abcd" at size 10 is 24
    /// wide and 10 high; line breaks add no height.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) =>
        new(text.Length * size * HeadlessFontMetrics.ADVANCE_PER_SIZE, size);

    public TextureHandle LoadTexture(string path)
    {
        // Only the size is needed without pixels: a PNG's header holds it.
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[24];
            // A PNG has an 8-byte signature, then the IHDR chunk's length and type, which puts the
            // width at byte 16 and the height at byte 20, both big-endian.
            if (file.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G') return default;
            return new TextureHandle(++_nextTexture,
                BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing, unreadable or badly named file gives an invalid handle instead of an
            // exception, and uses up no id.
            return default;
        }
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Only the length of the data is checked, as the bytes are not kept: a 2 by 2 texture
        // needs at least 16.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        return new TextureHandle(++_nextTexture, width, height);
    }

    public void UnloadTexture(TextureHandle texture) { }

    public void EndFrame()
    {
        // Until this runs, DrawCallsLastFrame still holds the previous frame's count. The commands
        // stay readable until the next BeginFrame.
        DrawCallsLastFrame = _calls;
        FramesDrawn++;
    }

    public bool SaveScreenshot(string path) => false;

    private void record(DrawCommandKind kind, RectangleF bounds, Color color, int codePoint = 0, float size = 0f,
        FontFace face = FontFace.Regular, int texture = 0, int count = 0)
    {
        // Calls made into a layer are kept even when RecordCommands is off, since the picture may
        // be shown later. They are not counted here; DrawLayer adds their number each time it
        // shows the picture.
        if (inLayer)
        {
            keepInLayer(new DrawCommand(kind, bounds, color, _clips.Count > 0 ? _clips.Top : null, codePoint, size, face, texture, count));
            return;
        }
        // Counted before the RecordCommands check, so the totals are right with recording off.
        _calls++;
        if (!RecordCommands) return;
        _commands.Add(new DrawCommand(kind, bounds, color, _clips.Count > 0 ? _clips.Top : null, codePoint, size, face, texture, count));
    }
}
