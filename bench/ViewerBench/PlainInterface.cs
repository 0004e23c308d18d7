using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Engine.Text;
using Raylib_cs;
using static Korvo.ViewerBench.InterfaceFrame;
using RectangleF = System.Drawing.RectangleF;

namespace Korvo.ViewerBench;

/// <summary>
/// Draws a recorded interface frame with Raylib alone, call for call: the same rectangles, rounded fills (Raylib's own
/// tessellation at the same roundness), ellipses and triangle lists, the same glyphs from atlases of the same sizes,
/// the same scissor changes. No layout, no widgets, no engine: what the interface costs the card, not the toolkit.
/// </summary>
internal sealed class PlainInterface : IDisposable
{
    /// <summary>The window renderer's ladder of atlas sizes: a glyph comes from the smallest atlas at least as large as it.</summary>
    private static readonly int[] AtlasSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256];

    /// <summary>Fills at least this large are the panels (the clip list's and the control bar's).</summary>
    private const float LargePanel = 100_000f;

    private readonly string[] _fontFiles;
    private readonly Dictionary<(int Size, FontFace Face), Font> _fonts = new();
    private readonly Font[,] _byIndex = new Font[4, AtlasSizes.Length];
    private readonly List<RectangleF> _clips = new();
    private InterfaceFrame? _frame;

    /// <param name="fontFiles">Regular, bold, italic and bold italic, as the window renderer has them.</param>
    public PlainInterface(string[] fontFiles) => _fontFiles = fontFiles;

    /// <summary>The frame to draw from now on; atlases it needs are made here, outside the timed frames.</summary>
    public void Use(InterfaceFrame? frame)
    {
        _frame = frame;
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        if (frame is null) return;
        var glyphs = new SortedSet<int>(frame.CodePoints);
        for (var c = 0x20; c <= 0x7E; c++) glyphs.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) glyphs.Add(c);
        // Too tall for an atlas cell: the window renderer draws it as a letter and an accent.
        glyphs.Remove(0x134);
        var set = glyphs.ToArray();
        foreach (var (size, face) in frame.TextSizes())
        {
            var s = atlasIndex(size);
            if (_fonts.ContainsKey((s, face))) continue;
            var file = _fontFiles[Math.Min((int)face, _fontFiles.Length - 1)];
            var font = Raylib.LoadFontEx(file, AtlasSizes[s], set, set.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(s, face)] = font;
            _byIndex[(int)face & 3, s] = font;
        }
    }

    /// <summary>What to leave out or change, to see what each part of the interface costs (<see cref="InterfacePart"/>).</summary>
    public InterfacePart Variant;

    public void Draw()
    {
        var frame = _frame;
        if (frame is null) return;
        if (Variant == InterfacePart.CachedPicture)
        {
            drawCached();
            return;
        }
        drawCommands();
    }

    private RenderTexture2D _picture;
    private readonly List<RectangleF> _regions = new();

    /// <summary>
    /// The recorded interface drawn once into a picture with premultiplied alpha, then blended over the 3D every
    /// frame as a few quads, one per region it covers: how much a cached interface would save this renderer.
    /// </summary>
    private void drawCached()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(width, height);
            regions(width, height);
            // Drawn outside the frame's own drawing: finish what is batched, paint the picture, carry on.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_picture);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            drawCommands();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in _regions)
            Raylib.DrawTexturePro(_picture.Texture, new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height),
                new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Whole-pixel rectangles covering everything the frame draws: large fills first, then what lies outside them.</summary>
    private void regions(int width, int height)
    {
        _regions.Clear();
        var frame = _frame!;
        var boxes = new List<RectangleF>();
        foreach (var c in frame.Commands)
        {
            var r = c.Kind switch
            {
                Kind.Rectangle or Kind.RoundedFill or Kind.RoundedStroke or Kind.Texture => c.Rect,
                Kind.Ellipse => new RectangleF(c.Rect.X - c.Rect.Width, c.Rect.Y - c.Rect.Height, 2f * c.Rect.Width, 2f * c.Rect.Height),
                Kind.Glyph => new RectangleF(c.Rect.X - 2f, c.Rect.Y - 2f, c.A + 4f, c.A * 1.4f + 4f),
                Kind.Triangles => bounds(frame.Vertices.GetRange(c.First, c.Count)),
                _ => RectangleF.Empty,
            };
            if (r.Width > 0f && r.Height > 0f) boxes.Add(r);
        }
        foreach (var b in boxes.OrderByDescending(b => b.Width * b.Height))
        {
            var whole = RectangleF.FromLTRB(MathF.Floor(b.Left), MathF.Floor(b.Top), MathF.Ceiling(b.Right), MathF.Ceiling(b.Bottom));
            whole = RectangleF.Intersect(whole, new RectangleF(0, 0, width, height));
            if (whole.Width <= 0f || _regions.Any(r => r.Contains(whole))) continue;
            _regions.Add(whole);
        }
    }

    private static RectangleF bounds(List<Vector2> points)
    {
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var p in points) { l = MathF.Min(l, p.X); t = MathF.Min(t, p.Y); r = MathF.Max(r, p.X); b = MathF.Max(b, p.Y); }
        return RectangleF.FromLTRB(l, t, r, b);
    }

    private void drawCommands()
    {
        var frame = _frame!;
        var commands = CollectionsMarshal.AsSpan(frame.Commands);
        var vertices = CollectionsMarshal.AsSpan(frame.Vertices);
        _clips.Clear();
        // Glyphs after every shape: the same pixels with far fewer texture switches (the order is wrong where they overlap).
        var passes = Variant == InterfacePart.GlyphsLast ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (passes == 2 && (c.Kind == Kind.Glyph) != (pass == 1)) continue;
            var color = new Color(c.Color.RByte, c.Color.GByte, c.Color.BByte, c.Color.AByte);
            var r = c.Rect;
            var large = c.Kind == Kind.RoundedFill && r.Width * r.Height >= LargePanel;
            if (Variant == InterfacePart.NoLargePanels && large) continue;
            if (Variant == InterfacePart.NoShapes && c.Kind is Kind.Rectangle or Kind.RoundedFill or Kind.RoundedStroke or Kind.Ellipse or Kind.Triangles or Kind.Line) continue;
            if (Variant == InterfacePart.NoGlyphs && c.Kind == Kind.Glyph) continue;
            if (Variant == InterfacePart.SquareLargePanels && large) { Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color); continue; }
            if (Variant == InterfacePart.LargePanelsCut && large) { drawCut(commands, i, color); continue; }
            var unblended = Variant == InterfacePart.OpaqueUnblended && color.A == 255 && c.Kind is Kind.Rectangle or Kind.RoundedFill or Kind.Ellipse;
            if (unblended) Rlgl.DisableColorBlend();
            switch (c.Kind)
            {
                case Kind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                    break;
                case Kind.RoundedFill:
                    if (r.Width <= 0f || r.Height <= 0f) break;
                    var roundness = roundnessOf(r, c.A);
                    if (roundness <= 0f) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                    else Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 0, color);
                    break;
                case Kind.RoundedStroke:
                    if (r.Width <= 0f || r.Height <= 0f || c.B <= 0f) break;
                    var thickness = MathF.Min(c.B, MathF.Min(r.Width, r.Height) * 0.5f);
                    var inner = RectangleF.Inflate(r, -thickness, -thickness);
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height),
                        roundnessOf(inner, MathF.Max(0f, c.A - thickness)), 0, thickness, color);
                    break;
                case Kind.Ellipse:
                    ellipse(new Vector2(r.X, r.Y), r.Width, r.Height, color);
                    break;
                case Kind.Triangles:
                    triangles(vertices.Slice(c.First, c.Count), color);
                    break;
                case Kind.Line:
                    Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), c.A, color);
                    break;
                case Kind.Texture:
                    var h = frame.TextureHandles[c.First];
                    var s = frame.Sources[c.First];
                    var texture = new Texture2D { Id = (uint)h.Id, Width = h.Width, Height = h.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
                    break;
                case Kind.Glyph:
                    var font = _byIndex[(int)c.Face & 3, atlasIndex(c.A)];
                    Raylib.DrawTextCodepoint(font, frame.CodePoints[c.First], new Vector2(r.X, MathF.Round(r.Y)), c.A, color);
                    break;
                case Kind.PushClip:
                    if (_clips.Count > 0) r = RectangleF.Intersect(r, _clips[^1]);
                    _clips.Add(r);
                    scissor(r);
                    break;
                case Kind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) scissor(_clips[^1]);
                    else Raylib.EndScissorMode();
                    break;
            }
            if (unblended) Rlgl.EnableColorBlend();
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
    }

    private readonly System.Drawing.Rectangle[] _holes = new System.Drawing.Rectangle[64];
    private readonly System.Drawing.Rectangle[] _cover = new System.Drawing.Rectangle[2];
    private readonly float[] _scratch = new float[4 * 64 + 2];
    private readonly List<FillCover.Edges> _pieces = new();

    private readonly List<RectangleF> _laterClips = new();

    /// <summary>
    /// A large panel without what later opaque fills paint over (square, as the panels-square way draws it): the same
    /// pixels as drawing it whole, fewer of them blended.
    /// </summary>
    private void drawCut(ReadOnlySpan<Command> commands, int index, Color color)
    {
        var rect = commands[index].Rect;
        var holes = 0;
        var everything = new RectangleF(-1e6f, -1e6f, 2e6f, 2e6f);
        var clip = _clips.Count > 0 ? _clips[^1] : everything;
        _laterClips.Clear();
        for (var j = index + 1; j < commands.Length && holes < _holes.Length; j++)
        {
            var c = commands[j];
            if (c.Kind == Kind.PushClip)
            {
                _laterClips.Add(clip);
                clip = RectangleF.Intersect(c.Rect, clip);
            }
            if (c.Kind == Kind.PopClip && _laterClips.Count > 0)
            {
                clip = _laterClips[^1];
                _laterClips.RemoveAt(_laterClips.Count - 1);
            }
            if (c.Kind is not (Kind.Rectangle or Kind.RoundedFill) || c.Color.AByte != 255) continue;
            var n = FillCover.SureCover(c.Rect, c.Kind == Kind.RoundedFill ? c.A : 0f, clip, _cover);
            for (var k = 0; k < n && holes < _holes.Length; k++) _holes[holes++] = _cover[k];
        }
        _pieces.Clear();
        FillCover.Subtract(FillCover.Edges.Of(rect), _holes.AsSpan(0, holes), _pieces, _scratch);
        foreach (var p in _pieces) Raylib.DrawRectangleRec(new Rectangle(p.Left, p.Top, p.Right - p.Left, p.Bottom - p.Top), color);
    }

    private static void ellipse(Vector2 centre, float rx, float ry, Color color)
    {
        if (rx <= 0f || ry <= 0f) return;
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.75f) + 12, 16, 160);
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var step = MathF.Tau / segments;
        var previous = new Vector2(centre.X + rx, centre.Y);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            var next = new Vector2(centre.X + cos * rx, centre.Y + sin * ry);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.Vertex2f(previous.X, previous.Y);
            previous = next;
        }
        Rlgl.End();
    }

    private static void triangles(ReadOnlySpan<Vector2> v, Color color)
    {
        var count = v.Length - v.Length % 3;
        if (count == 0) return;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count; i += 3)
        {
            var (a, b, c) = (v[i], v[i + 1], v[i + 2]);
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross == 0f) continue;
            if (cross > 0f) (b, c) = (c, b);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
    }

    private static void scissor(RectangleF r)
    {
        var left = (int)MathF.Floor(r.Left);
        var top = (int)MathF.Floor(r.Top);
        Raylib.BeginScissorMode(left, top, Math.Max(0, (int)MathF.Ceiling(r.Right) - left), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - top));
    }

    private static float roundnessOf(RectangleF r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static int atlasIndex(float size)
    {
        var s = 0;
        while (s < AtlasSizes.Length - 1 && AtlasSizes[s] < size) s++;
        return s;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}

/// <summary>Ways of drawing the recorded interface to see what its parts cost.</summary>
internal enum InterfacePart { AsRecorded, NoLargePanels, NoShapes, NoGlyphs, SquareLargePanels, GlyphsLast, LargePanelsCut, OpaqueUnblended, CachedPicture }
