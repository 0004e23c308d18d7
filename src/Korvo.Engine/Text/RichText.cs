using System.Globalization;

namespace Korvo.Engine.Text;

/// <summary>
/// Text with markup, parsed into its visible characters, style runs and links.
/// <para>
/// Tags: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>; <c>&lt;color=…&gt;</c> with <c>#RGB</c>, <c>#RGBA</c>,
/// <c>#RRGGBB</c>, <c>#RRGGBBAA</c> or a name from <see cref="NamedTextColors"/>; <c>&lt;size=N&gt;</c> in the label's
/// units or <c>&lt;size=N%&gt;</c> of the enclosing size (N above 0, at most <see cref="MaxSizeValue"/>); <c>&lt;link=ID&gt;</c>; <c>&lt;style=Name&gt;</c>,
/// where "Link" underlines and takes <see cref="RichTextOptions.LinkColor"/> and other names change nothing
/// but still pair with their <c>&lt;/style&gt;</c>; <c>&lt;br&gt;</c> for a line break. Values may be bare or quoted;
/// names are matched regardless of case. Tags nest as a stack and a closing tag closes the innermost open tag
/// of its kind. Anything else — an unknown tag, a value that does not parse, a closing tag with nothing to close,
/// a tag cut off by the end of the text — is kept as visible text. Unclosed tags run to the end, or, with
/// <see cref="RichTextOptions.UnclosedTagsAsText"/> (text from outside), are kept as visible text too.
/// </para>
/// <para>
/// Line breaks in the visible text are '\n'; "\r\n" and a lone '\r' become '\n'. Re-parsing into the same
/// instance reuses its buffers, and a link's identifier and text strings are reused when unchanged.
/// </para>
/// </summary>
public sealed class RichText
{
    /// <summary>The largest value a size tag takes, in units or percent; beyond it the tag is kept as text.</summary>
    public const float MaxSizeValue = 1000f;

    private const float MinSizeValue = 0.01f;

    private char[] _text = new char[32];
    private int _textLength;
    private TextRun[] _runs = new TextRun[4];
    private int _runCount;
    private RichTextLink[] _links = [];
    private int _linkCount;
    private OpenTag[] _open = new OpenTag[8];
    private int _openCount;
    private RichTextOptions _options = RichTextOptions.Default;
    private string? _plainText;
    private int[] _unclosed = [];
    private int _unclosedCount;

    /// <summary>The markup this was parsed from.</summary>
    public string Source { get; private set; } = "";

    /// <summary>Changes with every parse, so layouts can tell that their input changed.</summary>
    public int Version { get; private set; }

    /// <summary>The visible characters, markup removed.</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    /// <summary>The visible characters as a string (made on first use after each parse).</summary>
    public string PlainText => _plainText ??= new string(Text);

    /// <summary>Style runs covering <see cref="Text"/> from start to end, adjacent runs differing in style.</summary>
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>The links in the order of their opening tags.</summary>
    public ReadOnlySpan<RichTextLink> Links => _links.AsSpan(0, _linkCount);

    public static RichText Parse(string source, RichTextOptions? options = null)
    {
        var text = new RichText();
        text.Reparse(source, options);
        return text;
    }

    /// <summary>Parses <paramref name="source"/> into this instance, replacing what it held.</summary>
    public void Reparse(string source, RichTextOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        _options = options ?? RichTextOptions.Default;
        parse(source, literalTags: null);
        if (!_options.UnclosedTagsAsText || _unclosedCount == 0) return;
        // Which opening tags a closing tag pairs with does not depend on the tags that stay open, so one more
        // pass with those shown as text leaves every remaining tag closed.
        var literal = new HashSet<int>(_unclosedCount);
        for (var k = 0; k < _unclosedCount; k++) literal.Add(_unclosed[k]);
        parse(source, literal);
    }

    private void parse(string source, HashSet<int>? literalTags)
    {
        Source = source;
        _plainText = null;
        Version++;
        _textLength = 0;
        _runCount = 0;
        _openCount = 0;
        var previousLinkCount = _linkCount;
        _linkCount = 0;

        var i = 0;
        while (i < source.Length)
        {
            var lt = source.IndexOf('<', i);
            var chunkEnd = lt < 0 ? source.Length : lt;
            if (chunkEnd > i) appendLiteral(source, i, chunkEnd);
            if (lt < 0) break;
            if ((literalTags is null || !literalTags.Contains(lt))
                && RichTextTagScanner.TryScan(source, lt, out var tag) && applyTag(source, tag, lt, previousLinkCount))
            {
                i = tag.End;
            }
            else
            {
                appendLiteral(source, lt, lt + 1);
                i = lt + 1;
            }
        }

        _unclosedCount = 0;
        for (var k = 0; k < _openCount; k++)
        {
            if (_open[k].Kind == RichTextTagKind.Link) closeLink(_open[k].LinkIndex);
            if (_unclosedCount == _unclosed.Length) Array.Resize(ref _unclosed, Math.Max(4, _unclosed.Length * 2));
            _unclosed[_unclosedCount++] = _open[k].SourceStart;
        }
        _openCount = 0;
        for (var k = 0; k < _linkCount; k++)
        {
            ref var link = ref _links[k];
            var visible = _text.AsSpan(link.Start, link.Length);
            if (!visible.SequenceEqual(link.Text)) link = link with { Text = new string(visible) };
        }
    }

    /// <summary>Index of the run holding the character at <paramref name="textIndex"/>, or -1 when there is none.</summary>
    public int FindRunAt(int textIndex)
    {
        int lo = 0, hi = _runCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var run = _runs[mid];
            if (textIndex < run.Start) hi = mid - 1;
            else if (textIndex >= run.End) lo = mid + 1;
            else return mid;
        }
        return -1;
    }

    private TextRunStyle currentStyle => _openCount > 0 ? _open[_openCount - 1].Result : TextRunStyle.Plain;

    private void appendLiteral(string source, int start, int end)
    {
        ensureTextCapacity(_textLength + (end - start));
        var runStart = _textLength;
        for (var i = start; i < end; i++)
        {
            var c = source[i];
            if (c == '\r')
            {
                if (i + 1 < source.Length && source[i + 1] == '\n') continue;
                c = '\n';
            }
            _text[_textLength++] = c;
        }
        addRun(runStart, _textLength - runStart);
    }

    private void addRun(int start, int length)
    {
        if (length == 0) return;
        var style = currentStyle;
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.End == start && last.Style == style)
            {
                last = last with { Length = last.Length + length };
                return;
            }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new TextRun(start, length, style);
    }

    private bool applyTag(string source, in ScannedTag tag, int tagStart, int previousLinkCount)
    {
        if (tag.Kind == RichTextTagKind.LineBreak)
        {
            ensureTextCapacity(_textLength + 1);
            _text[_textLength++] = '\n';
            addRun(_textLength - 1, 1);
            return true;
        }
        if (tag.Closing) return close(tag.Kind);

        var value = tag.HasValue ? source.AsSpan(tag.ValueStart, tag.ValueLength) : default;
        var entry = new OpenTag { Kind = tag.Kind, LinkIndex = -1, SourceStart = tagStart };
        switch (tag.Kind)
        {
            case RichTextTagKind.Color:
                if (!TextColor.TryParseHex(value, out var color) && !NamedTextColors.TryGet(value, out color)) return false;
                entry.Color = color;
                break;
            case RichTextTagKind.Size:
                if (!tryParseSize(value, out entry.SizeValue, out entry.SizeIsPercent)) return false;
                break;
            case RichTextTagKind.Style:
                entry.IsLinkStyle = value.Equals("Link", StringComparison.OrdinalIgnoreCase);
                break;
            case RichTextTagKind.Link:
                entry.LinkIndex = openLink(value, previousLinkCount);
                entry.LinkId = _links[entry.LinkIndex].Id;
                break;
        }
        if (_openCount == _open.Length) Array.Resize(ref _open, _open.Length * 2);
        entry.Result = apply(entry, currentStyle);
        _open[_openCount++] = entry;
        return true;
    }

    private bool close(RichTextTagKind kind)
    {
        var k = _openCount - 1;
        while (k >= 0 && _open[k].Kind != kind) k--;
        if (k < 0) return false;
        if (kind == RichTextTagKind.Link) closeLink(_open[k].LinkIndex);
        Array.Copy(_open, k + 1, _open, k, _openCount - k - 1);
        _openCount--;
        // Tags opened inside the closed one keep their own effect but lose what it contributed.
        for (var j = k; j < _openCount; j++)
        {
            _open[j].Result = apply(_open[j], j > 0 ? _open[j - 1].Result : TextRunStyle.Plain);
        }
        return true;
    }

    private TextRunStyle apply(in OpenTag entry, TextRunStyle below)
    {
        switch (entry.Kind)
        {
            case RichTextTagKind.Bold:
                return below with { Flags = below.Flags | TextStyleFlags.Bold };
            case RichTextTagKind.Italic:
                return below with { Flags = below.Flags | TextStyleFlags.Italic };
            case RichTextTagKind.Underline:
                return below with { Flags = below.Flags | TextStyleFlags.Underline };
            case RichTextTagKind.Color:
                return below with { Color = entry.Color };
            case RichTextTagKind.Style:
                return entry.IsLinkStyle
                    ? below with { Flags = below.Flags | TextStyleFlags.Underline, Color = _options.LinkColor }
                    : below;
            case RichTextTagKind.Link:
                return below with { LinkId = entry.LinkId, LinkIndex = entry.LinkIndex };
            case RichTextTagKind.Size:
                if (!entry.SizeIsPercent) return below with { Size = entry.SizeValue, SizeScale = 1f };
                // Nested percentages multiply; bounded, so that no depth of nesting reaches zero or infinity.
                var factor = entry.SizeValue / 100f;
                return below.Size is { } size
                    ? below with { Size = Math.Clamp(size * factor, MinSizeValue, MaxSizeValue) }
                    : below with { SizeScale = Math.Clamp(below.SizeScale * factor, MinSizeValue / 100f, MaxSizeValue / 100f) };
            default:
                return below;
        }
    }

    private int openLink(ReadOnlySpan<char> id, int previousLinkCount)
    {
        if (_linkCount == _links.Length) Array.Resize(ref _links, Math.Max(4, _links.Length * 2));
        var index = _linkCount++;
        string idText, oldText;
        if (index < previousLinkCount)
        {
            var old = _links[index];
            idText = id.SequenceEqual(old.Id) ? old.Id : new string(id);
            oldText = old.Text;
        }
        else
        {
            idText = new string(id);
            oldText = "";
        }
        // Text is filled in once the whole source is read; until then it holds the last parse's text for reuse.
        _links[index] = new RichTextLink(idText, oldText, index, _textLength, -1);
        return index;
    }

    private void closeLink(int index)
    {
        ref var link = ref _links[index];
        if (link.Length < 0) link = link with { Length = _textLength - link.Start };
    }

    private static bool tryParseSize(ReadOnlySpan<char> value, out float size, out bool percent)
    {
        percent = value.Length > 0 && value[^1] == '%';
        if (percent) value = value[..^1];
        if (float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size)
            && size > 0f && size <= MaxSizeValue)
        {
            return true;
        }
        size = 0f;
        return false;
    }

    private void ensureTextCapacity(int needed)
    {
        if (needed <= _text.Length) return;
        Array.Resize(ref _text, Math.Max(needed, _text.Length * 2));
    }

    private struct OpenTag
    {
        public RichTextTagKind Kind;
        public TextColor? Color;
        public float SizeValue;
        public bool SizeIsPercent;
        public bool IsLinkStyle;
        public string? LinkId;
        public int LinkIndex;
        public TextRunStyle Result;
        public int SourceStart;
    }
}
