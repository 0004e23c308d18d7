using System.Text;

namespace Korvo.Engine.Text;

/// <summary>
/// Lays rich text out in a box: lines broken at '\n' and, with word wrap, at spaces (a word longer than the
/// line breaks between characters), aligned horizontally per line and vertically as a block. Holds its
/// buffers between layouts, so laying out again allocates nothing once they have grown; <see cref="Update"/>
/// lays out only when the text, the settings or the font changed.
/// </summary>
public sealed class TextLayout
{
    // A glyph fits when it overshoots the width by less than this, so sums of fractional advances that
    // land on the width do not wrap by rounding.
    private const float FIT_TOLERANCE = 1e-3f;

    private PositionedGlyph[] _glyphs = new PositionedGlyph[64];
    private int[] _glyphTextRun = new int[64];
    private int _glyphCount;
    private GlyphRun[] _runs = new GlyphRun[8];
    private int _runCount;
    private TextLine[] _lines = new TextLine[4];
    private int _lineCount;

    private RichText? _text;
    private int _textVersion;
    private TextLayoutSettings _settings;
    private IFontMetrics? _metrics;
    private bool _valid;

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);
    public ReadOnlySpan<GlyphRun> GlyphRuns => _runs.AsSpan(0, _runCount);
    public ReadOnlySpan<PositionedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>The text last laid out, or null before the first layout.</summary>
    public RichText? Text => _text;

    public TextLayoutSettings Settings => _settings;

    /// <summary>Left edge of the widest extent of the lines in the box.</summary>
    public float ContentX { get; private set; }

    /// <summary>Top of the first line in the box (non-zero when aligned to the middle or bottom).</summary>
    public float ContentY { get; private set; }

    /// <summary>Width of the widest line, hanging spaces left out.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Lays out when anything differs from the last layout; returns whether it did.</summary>
    public bool Update(RichText text, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        if (_valid && ReferenceEquals(text, _text) && text.Version == _textVersion
            && ReferenceEquals(metrics, _metrics) && settings == _settings)
        {
            return false;
        }
        Layout(text, settings, metrics);
        return true;
    }

    /// <summary>Makes the next <see cref="Update"/> lay out, for changes it cannot see (a font's glyphs reloaded).</summary>
    public void Invalidate() => _valid = false;

    public void Layout(RichText text, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        _text = text;
        _textVersion = text.Version;
        _settings = settings;
        _metrics = metrics;
        _glyphCount = 0;
        _runCount = 0;
        _lineCount = 0;

        var chars = text.Text;
        var runs = text.Runs;
        var wrap = settings.WordWrap && float.IsFinite(settings.Width);
        var maxWidth = settings.Width + FIT_TOLERANCE;
        var lineSpacing = float.IsFinite(settings.LineSpacing) ? settings.LineSpacing : 1f;
        float top = 0f, bottom = 0f;
        var p = 0;
        var r = 0;

        while (true)
        {
            var lineStart = p;
            var lineGlyphStart = _glyphCount;
            float x = 0f, contentRight = 0f;
            int breakChar = -1, breakGlyph = -1, breakRunIndex = 0;
            float breakRight = 0f;
            var previousSpace = false;
            var previousCodePoint = -1;
            var previousFace = FontFace.Regular;
            var previousSize = 0f;
            int lineEnd, next;
            var last = false;
            var c = p;

            while (true)
            {
                if (c >= chars.Length)
                {
                    lineEnd = next = c;
                    last = true;
                    break;
                }
                if (chars[c] == '\n')
                {
                    lineEnd = c;
                    next = c + 1;
                    break;
                }
                while (runs[r].End <= c) r++;
                Rune.DecodeFromUtf16(chars[c..], out var rune, out var consumed);
                var codePoint = rune.Value;
                var style = runs[r].Style;
                var face = (style.Flags | settings.FontStyle).Face();
                var size = style.ResolveSize(settings.FontSize);
                var space = isBreakingSpace(codePoint);

                if (!space && previousSpace)
                {
                    breakChar = c;
                    breakGlyph = _glyphCount;
                    breakRunIndex = r;
                    breakRight = contentRight;
                }
                var kerning = previousCodePoint >= 0 && face == previousFace && size == previousSize
                    ? metrics.GetKerning(previousCodePoint, codePoint, size, face)
                    : 0f;
                var advance = metrics.GetAdvance(codePoint, size, face);

                if (wrap && !space && _glyphCount > lineGlyphStart && x + kerning + advance > maxWidth)
                {
                    if (breakGlyph > lineGlyphStart)
                    {
                        _glyphCount = breakGlyph;
                        contentRight = breakRight;
                        lineEnd = next = breakChar;
                        r = breakRunIndex;
                    }
                    else
                    {
                        lineEnd = next = c;
                    }
                    break;
                }

                x += kerning;
                addGlyph(new PositionedGlyph(codePoint, c, x, advance), r);
                x += advance;
                if (!space) contentRight = x;
                previousSpace = space;
                previousCodePoint = codePoint;
                previousFace = face;
                previousSize = size;
                c += consumed;
            }

            var height = finishLine(text, settings, metrics, lineStart, lineEnd, lineGlyphStart, contentRight, top);
            bottom = top + height;
            if (last) break;
            top += height * lineSpacing;
            p = next;
        }

        align(settings, bottom);
        _valid = true;
    }

    /// <summary>Index of the link under the point (box coordinates), or -1.</summary>
    public int FindLinkIndexAt(float x, float y)
    {
        for (var i = 0; i < _lineCount; i++)
        {
            var line = _lines[i];
            var lineBottom = i + 1 < _lineCount ? _lines[i + 1].Y : line.Y + line.Height;
            if (y < line.Y || y >= lineBottom) continue;
            for (var k = line.FirstGlyphRun; k < line.FirstGlyphRun + line.GlyphRunCount; k++)
            {
                var run = _runs[k];
                if (run.LinkIndex >= 0 && x >= run.X && x < run.X + run.Width) return run.LinkIndex;
            }
            return -1;
        }
        return -1;
    }

    /// <summary>The link under the point (box coordinates): its id, visible text and index among the text's links.</summary>
    public bool TryGetLinkAt(float x, float y, out RichTextLink link)
    {
        var index = FindLinkIndexAt(x, y);
        if (index < 0 || _text is null)
        {
            link = default;
            return false;
        }
        link = _text.Links[index];
        return true;
    }

    /// <summary>
    /// Width of the widest line with no wrapping: what a label of this text would like to be. Lays nothing out
    /// and allocates nothing.
    /// </summary>
    public static float MeasureUnwrappedWidth(RichText text, in TextLayoutSettings settings, IFontMetrics metrics)
    {
        var chars = text.Text;
        var runs = text.Runs;
        float widest = 0f, x = 0f, contentRight = 0f;
        var previousCodePoint = -1;
        var previousFace = FontFace.Regular;
        var previousSize = 0f;
        var r = 0;
        var c = 0;
        while (c < chars.Length)
        {
            if (chars[c] == '\n')
            {
                widest = MathF.Max(widest, contentRight);
                x = contentRight = 0f;
                previousCodePoint = -1;
                c++;
                continue;
            }
            while (runs[r].End <= c) r++;
            Rune.DecodeFromUtf16(chars[c..], out var rune, out var consumed);
            var codePoint = rune.Value;
            var style = runs[r].Style;
            var face = (style.Flags | settings.FontStyle).Face();
            var size = style.ResolveSize(settings.FontSize);
            if (previousCodePoint >= 0 && face == previousFace && size == previousSize)
            {
                x += metrics.GetKerning(previousCodePoint, codePoint, size, face);
            }
            x += metrics.GetAdvance(codePoint, size, face);
            if (!isBreakingSpace(codePoint)) contentRight = x;
            previousCodePoint = codePoint;
            previousFace = face;
            previousSize = size;
            c += consumed;
        }
        return MathF.Max(widest, contentRight);
    }

    private static bool isBreakingSpace(int codePoint) => codePoint is ' ' or '\t' or 0x3000;

    private void addGlyph(in PositionedGlyph glyph, int textRun)
    {
        if (_glyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
            Array.Resize(ref _glyphTextRun, _glyphs.Length);
        }
        _glyphs[_glyphCount] = glyph;
        _glyphTextRun[_glyphCount] = textRun;
        _glyphCount++;
    }

    // Groups the line's glyphs into runs, sets its vertical metrics and returns its height.
    private float finishLine(
        RichText text, in TextLayoutSettings settings, IFontMetrics metrics,
        int lineStart, int lineEnd, int glyphStart, float contentRight, float top)
    {
        var runStart = _runCount;
        float ascent = 0f, descent = 0f;
        var g = glyphStart;
        while (g < _glyphCount)
        {
            var textRun = _glyphTextRun[g];
            var first = g;
            while (g < _glyphCount && _glyphTextRun[g] == textRun) g++;
            var style = text.Runs[textRun].Style;
            var flags = style.Flags | settings.FontStyle;
            var size = style.ResolveSize(settings.FontSize);
            var runAscent = metrics.GetAscent(size, flags.Face());
            var runHeight = metrics.GetLineHeight(size, flags.Face());
            ascent = MathF.Max(ascent, runAscent);
            descent = MathF.Max(descent, runHeight - runAscent);
            var x = _glyphs[first].X;
            var lastGlyph = _glyphs[g - 1];
            var width = MathF.Max(0f, MathF.Min(lastGlyph.X + lastGlyph.Advance, contentRight) - x);
            addRun(new GlyphRun(first, g - first, _lineCount, textRun, x, width, 0f, runAscent, size, flags,
                style.Color, style.LinkIndex));
        }

        if (g == glyphStart)
        {
            // An empty line still takes the height of the style it is written in.
            var style = emptyLineStyle(text, lineEnd);
            var flags = style.Flags | settings.FontStyle;
            var size = style.ResolveSize(settings.FontSize);
            ascent = metrics.GetAscent(size, flags.Face());
            descent = metrics.GetLineHeight(size, flags.Face()) - ascent;
        }

        var baseline = top + ascent;
        for (var k = runStart; k < _runCount; k++) _runs[k] = _runs[k] with { Baseline = baseline };
        var height = ascent + descent;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine(runStart, _runCount - runStart, lineStart, lineEnd - lineStart,
            0f, top, contentRight, height, baseline);
        return height;
    }

    private static TextRunStyle emptyLineStyle(RichText text, int lineEnd)
    {
        var run = text.FindRunAt(lineEnd);
        if (run < 0) run = text.Runs.Length - 1;
        return run >= 0 ? text.Runs[run].Style : TextRunStyle.Plain;
    }

    private void addRun(in GlyphRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = run;
    }

    private void align(in TextLayoutSettings settings, float contentHeight)
    {
        var widest = 0f;
        for (var i = 0; i < _lineCount; i++) widest = MathF.Max(widest, _lines[i].Width);
        var boxWidth = float.IsFinite(settings.Width) ? settings.Width : widest;
        var dy = !float.IsFinite(settings.Height) ? 0f : settings.VerticalAlignment switch
        {
            VerticalTextAlignment.Middle => (settings.Height - contentHeight) * 0.5f,
            VerticalTextAlignment.Bottom => settings.Height - contentHeight,
            _ => 0f,
        };

        var left = float.PositiveInfinity;
        for (var i = 0; i < _lineCount; i++)
        {
            ref var line = ref _lines[i];
            var dx = settings.HorizontalAlignment switch
            {
                HorizontalTextAlignment.Center => (boxWidth - line.Width) * 0.5f,
                HorizontalTextAlignment.Right => boxWidth - line.Width,
                _ => 0f,
            };
            left = MathF.Min(left, dx);
            line = line with { X = dx, Y = line.Y + dy, Baseline = line.Baseline + dy };
            for (var k = line.FirstGlyphRun; k < line.FirstGlyphRun + line.GlyphRunCount; k++)
            {
                ref var run = ref _runs[k];
                run = run with { X = run.X + dx, Baseline = run.Baseline + dy };
                for (var j = run.FirstGlyph; j < run.FirstGlyph + run.GlyphCount; j++)
                {
                    _glyphs[j] = _glyphs[j] with { X = _glyphs[j].X + dx };
                }
            }
        }

        ContentX = _lineCount > 0 ? left : 0f;
        ContentY = dy;
        ContentWidth = widest;
        ContentHeight = contentHeight;
    }
}
