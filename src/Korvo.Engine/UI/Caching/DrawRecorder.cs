/*
 * Stands in for the renderer while one part of the interface is drawn. InterfaceCache attaches the
 * real renderer, and its Record method calls Begin for a part; drawing calls then fill that part's
 * list until End turns the collected box into whole-pixel bounds. Drawing methods first offer
 * their call to add and, only if it was kept, pass the area it may cover to touch, which cuts it
 * to the current clip and widens the shared box. Queries, texture work and frame control go
 * straight to the real renderer and leave no trace in the list.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI.Caching;

/// <summary>
/// The renderer the interface draws into while its cache is on: it keeps each call in the current
/// <see cref="DrawList"/> instead of drawing it, and works out the window pixels the calls may touch. Sizes,
/// measures and textures are the real renderer's.
/// </summary>
internal sealed class DrawRecorder : IRenderer
{
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly ClipStack _clips = new();
    private IRenderer _target = null!;
    private IRenderLayers? _layers;
    private DrawList? _list;
    /// <summary>
    /// Running box of the touched area, in unrounded window pixels; valid between Begin and End.
    /// </summary>
    private float _left, _top, _right, _bottom;

    public void Attach(IRenderer target, IRenderLayers? layers)
    {
        _target = target;
        _layers = layers;
    }

    /// <summary>
    /// The enclosing clip goes to the list and to the bottom of the stack, but is not recorded as a
    /// PushClip call.
    /// </summary>
    public void Begin(DrawList list, DrawArena arena, bool hasClip, RectangleF clip)
    {
        _list = list;
        list.Reset(arena, hasClip, clip);
        _clips.Clear();
        if (hasClip) _clips.Push(clip);
        // An inside-out box: the first touch replaces all four sides, and if none comes, End sees
        // right below left and assigns no bounds.
        _left = _top = float.PositiveInfinity;
        _right = _bottom = float.NegativeInfinity;
    }

    /// <summary>Ends the list: its bounds are the touched pixels, widened by one for the rasteriser's rounding and cut to the window.</summary>
    public void End()
    {
        var list = _list!;
        // From here until the next Begin, a visible drawing call fails on the null list instead of
        // altering a finished one.
        _list = null;
        if (!(_right > _left) || !(_bottom > _top)) return;
        // Example: a box from 10.4 to 20.2 across becomes 9 to 22, so 13 pixels wide. A box wholly
        // outside the window ends up with right at or below left and gets no bounds.
        var left = Math.Max(0, (int)MathF.Floor(_left) - 1);
        var top = Math.Max(0, (int)MathF.Floor(_top) - 1);
        var right = Math.Min(_target.Width, (int)MathF.Ceiling(_right) + 1);
        var bottom = Math.Min(_target.Height, (int)MathF.Ceiling(_bottom) + 1);
        if (right > left && bottom > top) list.Bounds = new Rectangle(left, top, right - left, bottom - top);
    }

    public int Width => _target.Width;
    public int Height => _target.Height;
    public void Resize(int width, int height) => _target.Resize(width, height);
    public bool ProducesPixels => _target.ProducesPixels;
    public IFontMetrics FontMetrics => _target.FontMetrics;

    public void BeginFrame(Color clearColor) => _target.BeginFrame(clearColor);

    public void EndFrame() => _target.EndFrame();

    public void FillRectangle(float x, float y, float width, float height, Color color)
    {
        // The call is kept even when the clip hides it completely; only touch ignores it then.
        if (!add(new DrawCall { Kind = DrawCallKind.Rectangle, Color = color, X = x, Y = y, Width = width, Height = height })) return;
        touch(x, y, x + width, y + height);
    }

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color)
    {
        if (!add(new DrawCall { Kind = DrawCallKind.RoundedRectangle, Color = color, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, A = radius })) return;
        touch(rect.Left, rect.Top, rect.Right, rect.Bottom);
    }

    public void StrokeRoundedRectangle(RectangleF rect, float radius, float thickness, Color color)
    {
        if (!add(new DrawCall { Kind = DrawCallKind.RoundedOutline, Color = color, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, A = radius, B = thickness })) return;
        touch(rect.Left, rect.Top, rect.Right, rect.Bottom);
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        // Width and Height carry the radii here, not the diameters.
        if (!add(new DrawCall { Kind = DrawCallKind.Ellipse, Color = color, X = center.X, Y = center.Y, Width = radiusX, Height = radiusY })) return;
        touch(center.X - radiusX, center.Y - radiusY, center.X + radiusX, center.Y + radiusY);
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        // Tested before add does it, because the vertices would otherwise already be in the list
        // when the call is turned away.
        if (color.AByte == 0) return;
        var first = _list!.AddVertices(vertices);
        if (!add(new DrawCall { Kind = DrawCallKind.Triangles, Color = color, I0 = first, I1 = vertices.Length })) return;
        // Leftover vertices that form no whole triangle do not count towards the box: of 8
        // vertices, the first 6 do.
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < count; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        touch(min.X, min.Y, max.X, max.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        // Width and Height carry the end point, not a size.
        if (!add(new DrawCall { Kind = DrawCallKind.Line, Color = color, X = from.X, Y = from.Y, Width = to.X, Height = to.Y, A = thickness })) return;
        // Each side is padded by the full thickness, at least one pixel. Without padding, a level
        // or upright line would have an empty box and touch would drop it.
        var half = MathF.Max(1f, thickness);
        touch(MathF.Min(from.X, to.X) - half, MathF.Min(from.Y, to.Y) - half, MathF.Max(from.X, to.X) + half, MathF.Max(from.Y, to.Y) + half);
    }

    public void DrawTexture(TextureHandle texture, RectangleF source, RectangleF destination, Color tint)
    {
        if (!add(new DrawCall
        {
            Kind = DrawCallKind.Texture, Color = tint, I0 = texture.Id, I1 = _layers?.TextureStamp(texture) ?? 0,
            I2 = texture.Width, I3 = texture.Height,
            X = destination.X, Y = destination.Y, Width = destination.Width, Height = destination.Height,
            A = source.X, B = source.Y, C = source.Width, D = source.Height,
        })) return;
        // A destination of negative width or height has its edges swapped, and touch would take it
        // for empty: X 100 with width -40 must give 60 to 100.
        touch(MathF.Min(destination.Left, destination.Right), MathF.Min(destination.Top, destination.Bottom),
            MathF.Max(destination.Left, destination.Right), MathF.Max(destination.Top, destination.Bottom));
    }

    public void DrawGlyph(int codePoint, Vector2 position, float size, FontFace face, Color color)
    {
        if (!add(new DrawCall { Kind = DrawCallKind.Glyph, Color = color, I0 = codePoint, I1 = (int)face, X = position.X, Y = position.Y, A = size })) return;
        // A glyph may reach past its line box: accents above, italics and wide marks beside it.
        var advance = _target.FontMetrics.GetAdvance(codePoint, size, face);
        // Size 20 and advance 12 at (100, 50) give 90 to 122 across and 40 to 80 down.
        touch(position.X - size * 0.5f, position.Y - size * 0.5f, position.X + advance + size * 0.5f, position.Y + size * 1.5f);
    }

    // Told to the real renderer at once: the recorded glyphs are drawn from its atlases in this frame.
    public void PrepareGlyphs(ReadOnlySpan<PositionedGlyph> glyphs, float size, FontFace face) => _target.PrepareGlyphs(glyphs, size, face);

    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        // Leaves before AddText, so that invisible text puts no string in the list.
        if (color.AByte == 0) return;
        var index = _list!.AddText(text);
        if (!add(new DrawCall { Kind = DrawCallKind.Text, Color = color, I0 = index, I1 = (int)style, X = position.X, Y = position.Y, A = size })) return;
        var measure = _target.MeasureText(text, size, style);
        touch(position.X - size * 0.5f, position.Y - size * 0.5f, position.X + measure.X + size * 0.5f, position.Y + measure.Y + size * 0.5f);
    }

    public void PushClip(RectangleF rect)
    {
        // Records the rectangle as passed in; the intersection below serves only the box. If the
        // two do not overlap it is empty, and touch then ignores what is drawn inside.
        add(new DrawCall { Kind = DrawCallKind.PushClip, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height });
        if (_clips.Count > 0) rect = RectangleF.Intersect(rect, _clips.Top);
        _clips.Push(rect);
    }

    public void PopClip()
    {
        add(new DrawCall { Kind = DrawCallKind.PopClip });
        // The clip given to Begin stays at the bottom of the stack, so later calls are still cut
        // to it.
        if (_clips.Count > (_list!.HasClip ? 1 : 0)) _clips.Pop();
    }

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => _target.MeasureText(text, size, style);

    public TextureHandle LoadTexture(string path) => _target.LoadTexture(path);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _target.CreateTexture(width, height, rgba);

    public void UnloadTexture(TextureHandle texture) => _target.UnloadTexture(texture);

    public bool SaveScreenshot(string path) => _target.SaveScreenshot(path);

    public byte[]? CaptureRegionPng(Rectangle region) => _target.CaptureRegionPng(region);

    // Nothing shows of a call drawn fully transparent (the blending leaves the pixels as they are): it is left out,
    // so that an invisible hit area neither widens a picture nor counts as a shape.
    private bool add(in DrawCall call)
    {
        // Clip calls carry no colour, so they must be exempt from the alpha test.
        if (call.Kind is not (DrawCallKind.PushClip or DrawCallKind.PopClip) && call.Color.AByte == 0) return false;
        _list!.Add(call);
        return true;
    }

    private void touch(float left, float top, float right, float bottom)
    {
        if (_clips.Count > 0)
        {
            var clip = _clips.Top;
            left = MathF.Max(left, clip.Left);
            top = MathF.Max(top, clip.Top);
            right = MathF.Min(right, clip.Right);
            bottom = MathF.Min(bottom, clip.Bottom);
        }
        // Written as negated comparisons so that NaN coordinates are turned away too; one would
        // otherwise spoil the whole box.
        if (!(right > left) || !(bottom > top)) return;
        // Overlaps count repeatedly. InterfaceCache compares this sum with the bounds to find
        // scattered parts: two 100 × 20 buttons at the ends of a 1000-wide bar cover 4000, while
        // their widened bounds hold 1002 × 22 = 22044, more than twice as much.
        _list!.Coverage += (right - left) * (bottom - top);
        _left = MathF.Min(_left, left);
        _top = MathF.Min(_top, top);
        _right = MathF.Max(_right, right);
        _bottom = MathF.Max(_bottom, bottom);
    }
}
