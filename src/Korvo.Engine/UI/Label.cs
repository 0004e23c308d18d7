using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.UI;

/// <summary>
/// Rich text in the object's rectangle: the markup of <see cref="RichText"/> (bold, italic, colours, sizes, links,
/// the "Link" style), wrapped at the rectangle's width and aligned in it, drawn in the bundled font at
/// <see cref="FontSize"/> interface units. The text is parsed and laid out again only when the text, a setting
/// or the rectangle's size changed. As a layout element it prefers its unwrapped width and the height of its
/// text at its current width.
/// <para>
/// Clicking a link raises <see cref="OnLinkClicked"/> with the link's identifier, its visible text and its index
/// among the text's links. While something listens there the label catches the pointer and takes its presses
/// and clicks itself. Otherwise a label lets the pointer through (text laid over a button does not get in its
/// way) unless <see cref="Graphic.RaycastTarget"/> is switched on, and then its clicks go to the objects it sits in.
/// </para>
/// </summary>
public sealed class Label : Graphic, ITextLabel, ILayoutElement, IPointerDownHandler, IPointerClickHandler, IOptionalEventHandler
{
    private TextLayoutCache? _cache;
    private string _text = "";
    private float _fontSize = 36f;
    private TextStyleFlags _fontStyle;
    private HorizontalTextAlignment _horizontalAlignment;
    private VerticalTextAlignment _verticalAlignment;
    private bool _wordWrap = true;
    private float _lineSpacing = 1f;
    private RichTextOptions _options = RichTextOptions.Default;

    public Label() => RaycastTarget = false;

    public UIEvent<string, string, int> OnLinkClicked { get; } = new();

    /// <summary>The markup shown; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            if (_cache is not null) _cache.Text = value;
            layoutChanged();
        }
    }

    /// <summary>Size in interface units: the height of a line of text.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            var size = value > 0f ? value : 1f;
            if (size == _fontSize) return;
            _fontSize = size;
            layoutChanged();
        }
    }

    /// <summary>The label's own style (bold, italic, underline), combined with the markup's.</summary>
    public TextStyleFlags FontStyle
    {
        get => _fontStyle;
        set
        {
            if (value == _fontStyle) return;
            _fontStyle = value;
            layoutChanged();
        }
    }

    public HorizontalTextAlignment HorizontalAlignment
    {
        get => _horizontalAlignment;
        set
        {
            if (value == _horizontalAlignment) return;
            _horizontalAlignment = value;
            layoutChanged();
        }
    }

    public VerticalTextAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set
        {
            if (value == _verticalAlignment) return;
            _verticalAlignment = value;
            layoutChanged();
        }
    }

    /// <summary>Break lines at the rectangle's width; off, only line breaks in the text start new lines.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            if (value == _wordWrap) return;
            _wordWrap = value;
            layoutChanged();
        }
    }

    /// <summary>
    /// Leave out the lines that do not fit the rectangle's height, instead of drawing them over what lies
    /// below. The preferred height still measures the whole text, so a box can grow to it up to its own bound.
    /// </summary>
    public bool CutToRect { get; set; }

    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (value.Equals(_lineSpacing)) return;
            _lineSpacing = value;
            layoutChanged();
        }
    }

    /// <summary>The application's choices for markup (the colour of the "Link" style).</summary>
    public RichTextOptions RichTextOptions
    {
        get => _options;
        set
        {
            value ??= RichTextOptions.Default;
            if (ReferenceEquals(_options, value)) return;
            _options = value;
            layoutChanged();
        }
    }

    /// <summary>The text laid out in the current rectangle (box coordinates: units from the top left, y down).</summary>
    public TextLayout Layout
    {
        get
        {
            var cache = prepared();
            return cache.Layout;
        }
    }

    /// <summary>The visible characters, markup removed.</summary>
    public string PlainText => prepared().RichText.PlainText;

    public float PreferredWidth => prepared().PreferredWidth;

    public float PreferredHeight => prepared().PreferredHeight;

    public bool HandlesEvents => OnLinkClicked.ListenerCount > 0;

    protected internal override bool CatchesPointer => RaycastTarget || HandlesEvents;

    /// <summary>The link under a window pixel, if any.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, out RichTextLink link)
    {
        link = default;
        var rt = RectTransform;
        if (!rt.ScreenPointToLocal(screenPoint, out var local)) return false;
        var rect = rt.Rect;
        var cache = prepared();
        return cache.TryGetLinkAt(local.X - rect.X, rect.YMax - local.Y, out link);
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (TryGetLinkAt(eventData.Position, out var link)) OnLinkClicked.Invoke(link.Id, link.Text, link.Index);
    }

    void ILayoutElement.CalculateLayoutInputHorizontal() { }

    void ILayoutElement.CalculateLayoutInputVertical() { }

    float ILayoutElement.MinWidth => 0f;
    float ILayoutElement.FlexibleWidth => -1f;
    float ILayoutElement.MinHeight => 0f;
    float ILayoutElement.FlexibleHeight => -1f;
    int ILayoutElement.LayoutPriority => 0;

    protected internal override void OnDraw(in GraphicDrawArgs args)
    {
        var layout = Layout;
        var renderer = args.Renderer;
        var origin = new Vector2(args.Rect.X, args.Rect.Y);
        var scale = args.Scale;
        var glyphs = layout.Glyphs;
        var runs = layout.GlyphRuns;
        var height = args.Rect.Height / scale.Y;
        // The last line that fits ends with an ellipsis when lines below it are cut, made room for at its end.
        var cutLine = CutToRect ? lastLineBeforeCut(runs, height) : -1;
        var ellipsisRoom = float.PositiveInfinity;
        var ellipsisRun = -1;
        var ellipsisX = 0f;
        if (cutLine >= 0)
        {
            var metrics = AttachedObject?.Game.Renderer.FontMetrics ?? HeadlessFontMetrics.Instance;
            for (var r = 0; r < runs.Length && runs[r].LineIndex <= cutLine; r++)
                if (runs[r].LineIndex == cutLine) ellipsisRun = r;
            var last = runs[ellipsisRun];
            ellipsisRoom = args.Rect.Width / scale.X - metrics.GetAdvance(ELLIPSIS, last.Size, last.Face);
            ellipsisX = last.X;
        }
        for (var r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            if (CutToRect)
            {
                // Runs come line by line from the top: past the bottom, nothing more fits.
                if (run.Top > height) break;
                if (!fitsVertically(run, height)) continue;
            }
            var color = args.IsShadow ? args.Color : runColor(run, args.Color);
            if (color.A <= 0f) continue;
            var size = run.Size * scale.Y;
            var top = origin.Y + run.Top * scale.Y;
            var face = run.Face;
            var end = run.FirstGlyph + run.GlyphCount;
            var onCutLine = run.LineIndex == cutLine;
            renderer.PrepareGlyphs(glyphs.Slice(run.FirstGlyph, run.GlyphCount), size, face);
            for (var g = run.FirstGlyph; g < end; g++)
            {
                var glyph = glyphs[g];
                if (onCutLine)
                {
                    if (glyph.X + glyph.Advance > ellipsisRoom) break;
                    ellipsisX = MathF.Max(ellipsisX, glyph.X + glyph.Advance);
                }
                if (glyph.CodePoint is ' ' or '\t' or 0xA0) continue;
                renderer.DrawGlyph(glyph.CodePoint, new Vector2(origin.X + glyph.X * scale.X, top), size, face, color);
            }
            if (run.Underline && run.Width > 0f)
            {
                var thickness = MathF.Max(1f, size * 0.06f);
                var y = origin.Y + run.Baseline * scale.Y + size * 0.1f;
                var width = onCutLine ? MathF.Min(run.Width, MathF.Max(0f, ellipsisRoom - run.X)) : run.Width;
                renderer.FillRectangle(origin.X + run.X * scale.X, y, width * scale.X, thickness, color);
            }
        }
        if (ellipsisRun >= 0)
        {
            var last = runs[ellipsisRun];
            var color = args.IsShadow ? args.Color : runColor(last, args.Color);
            if (color.A > 0f)
                renderer.DrawGlyph(ELLIPSIS, new Vector2(origin.X + ellipsisX * scale.X, origin.Y + last.Top * scale.Y), last.Size * scale.Y, last.Face, color);
        }
    }

    private const int ELLIPSIS = 0x2026;

    /// <summary>The index of the last line that fits the height when a later one does not; -1 when all fit.</summary>
    private static int lastLineBeforeCut(ReadOnlySpan<GlyphRun> runs, float height)
    {
        var lastFitting = -1;
        for (var r = 0; r < runs.Length; r++)
        {
            if (fitsVertically(runs[r], height))
            {
                if (runs[r].LineIndex > lastFitting) lastFitting = runs[r].LineIndex;
                continue;
            }
            // A run of a later line that does not fit: the text is cut below the last fitting line.
            if (runs[r].LineIndex > lastFitting) return lastFitting;
        }
        return -1;
    }

    private static bool fitsVertically(in GlyphRun run, float height)
    {
        const float tolerance = 0.5f;
        return run.Top >= -tolerance && run.Top + run.Size <= height + tolerance;
    }

    private static Color runColor(in GlyphRun run, Color labelColor)
    {
        if (run.Color is not { } c) return labelColor;
        return new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f * labelColor.A);
    }

    /// <summary>The cache with the current font, text and the rectangle's settings.</summary>
    private TextLayoutCache prepared()
    {
        var metrics = AttachedObject?.Game.Renderer.FontMetrics ?? HeadlessFontMetrics.Instance;
        var cache = _cache ??= new TextLayoutCache(metrics) { Text = _text };
        cache.Metrics = metrics;
        cache.Options = _options;
        var rect = AttachedObject is null ? new UIRect(0f, 0f, float.PositiveInfinity, float.PositiveInfinity) : RectTransform.Rect;
        cache.Settings = new TextLayoutSettings
        {
            Width = MathF.Max(0f, rect.Width),
            Height = MathF.Max(0f, rect.Height),
            FontSize = _fontSize,
            FontStyle = _fontStyle,
            HorizontalAlignment = _horizontalAlignment,
            VerticalAlignment = _verticalAlignment,
            LineSpacing = _lineSpacing,
            WordWrap = _wordWrap,
        };
        return cache;
    }

    private void layoutChanged()
    {
        if (AttachedObject is { IsDestroyed: false } obj) obj.Game.UI.MarkLayoutForRebuild(obj.GetRectTransform());
    }
}
