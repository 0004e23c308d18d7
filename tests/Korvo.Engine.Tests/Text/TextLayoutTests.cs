using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

public class TextLayoutTests
{
    private static readonly FixedWidthFont _font = new();

    private static TextLayout layOut(string markup, TextLayoutSettings settings, IFontMetrics? font = null)
    {
        var layout = new TextLayout();
        layout.Layout(RichText.Parse(markup), settings, font ?? _font);
        return layout;
    }

    /// <summary>
    /// Reads each line's range of the parsed text, so spaces hanging at a line end are included,
    /// while the line break characters are not.
    /// </summary>
    private static string lineTexts(TextLayout layout)
    {
        var text = layout.Text!.Text;
        var parts = new List<string>();
        foreach (var line in layout.Lines) parts.Add(new string(text.Slice(line.TextStart, line.TextLength)));
        return string.Join("|", parts);
    }

    /// <summary>
    /// A line may be filled exactly, as 11 glyphs in 110 show. A word too long for a line first
    /// moves to a new one and is then broken there. Spaces stay on the line they end, even past its
    /// edge. Each line takes at least one glyph, so a width of 5 still gets through "abc". A final
    /// line break opens an empty line, and a surrogate pair counts as one glyph and is not split.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100f, "hello |world foo")]
    [InlineData("hello world", 110f, "hello world")]
    [InlineData("abcdefghijkl", 50f, "abcde|fghij|kl")]
    [InlineData("ab abcdefghijkl", 50f, "ab |abcde|fghij|kl")]
    [InlineData("aaa    bbb", 50f, "aaa    |bbb")]
    [InlineData("abc", 5f, "a|b|c")]
    [InlineData("a\n\nb", 100f, "a||b")]
    [InlineData("a\n", 100f, "a|")]
    [InlineData("one two<br>three four", 80f, "one two|three |four")]
    [InlineData("<b>bold</b> words wrap", 100f, "bold words |wrap")]
    [InlineData("\U0001F600\U0001F600\U0001F600", 20f, "\U0001F600\U0001F600|\U0001F600")]
    public void WrapsAtSpacesAndBreaksLongWords(string markup, float width, string expectedLines)
    {
        var layout = layOut(markup, new TextLayoutSettings(width, 200f, 20f));

        Assert.Equal(expectedLines, lineTexts(layout));
    }

    [Fact]
    public void HangingSpacesDoNotCountInLineWidths()
    {
        var layout = layOut("<u>aaa    bbb</u>", new TextLayoutSettings(50f, 200f, 20f));

        // The first line holds seven glyphs, but its four spaces hang, so it measures 30 rather
        // than 70. The underlined run is cut to the same width.
        Assert.Equal([30f, 30f], layout.Lines.ToArray().Select(l => l.Width));
        Assert.Equal(30f, layout.GlyphRuns[0].Width);
        Assert.Equal(30f, layout.ContentWidth);
    }

    [Fact]
    public void WithoutWrapLinesBreakOnlyAtLineBreaks()
    {
        var layout = layOut("hello world foo\nbar", new TextLayoutSettings(50f, 200f, 20f) { WordWrap = false });

        Assert.Equal("hello world foo|bar", lineTexts(layout));
        Assert.Equal(150f, layout.ContentWidth);
    }

    [Fact]
    public void PlacesGlyphsLinesAndBaselines()
    {
        var layout = layOut("ab cd", new TextLayoutSettings(30f, 200f, 20f));

        // One style gives one glyph run per line, so the second line starts at run 1 and at
        // character 3. Its width of 20 leaves out the hanging space of the line before, and
        // baselines are measured from the top of the layout: 20 + 16 = 36.
        Assert.Equal(
            [new TextLine(0, 1, 0, 3, 0f, 0f, 20f, 20f, 16f), new TextLine(1, 1, 3, 2, 0f, 20f, 20f, 20f, 36f)],
            layout.Lines.ToArray());
        Assert.Equal(
            [(int)'a', 'b', ' ', 'c', 'd'],
            layout.Glyphs.ToArray().Select(g => g.CodePoint));
        Assert.Equal([0f, 10f, 20f, 0f, 10f], layout.Glyphs.ToArray().Select(g => g.X));
        Assert.Equal(40f, layout.ContentHeight);
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, new[] { 0f, 0f })]
    [InlineData(HorizontalTextAlignment.Center, new[] { 25f, 35f })]
    [InlineData(HorizontalTextAlignment.Right, new[] { 50f, 70f })]
    public void AlignsEachLineHorizontally(HorizontalTextAlignment alignment, float[] lineX)
    {
        var layout = layOut("abcde\nabc", new TextLayoutSettings(100f, 200f, 20f) { HorizontalAlignment = alignment });

        Assert.Equal(lineX, layout.Lines.ToArray().Select(l => l.X));
        // Glyph 5 is the first of "abc", because the line break has no glyph. Glyphs and runs must
        // carry the same offset as their line.
        Assert.Equal(lineX[1], layout.Glyphs[5].X);
        Assert.Equal(lineX[1], layout.GlyphRuns[1].X);
        Assert.Equal(lineX[0], layout.ContentX);
    }

    /// <summary>
    /// Two lines make a block 40 high, which leaves 60 of the 100 free: none, half or all of it
    /// goes above the text.
    /// </summary>
    [Theory]
    [InlineData(VerticalTextAlignment.Top, 0f)]
    [InlineData(VerticalTextAlignment.Middle, 30f)]
    [InlineData(VerticalTextAlignment.Bottom, 60f)]
    public void AlignsTheBlockVertically(VerticalTextAlignment alignment, float firstTop)
    {
        var layout = layOut("one\ntwo", new TextLayoutSettings(100f, 100f, 20f) { VerticalAlignment = alignment });

        Assert.Equal([firstTop, firstTop + 20f], layout.Lines.ToArray().Select(l => l.Y));
        Assert.Equal(firstTop + 16f, layout.GlyphRuns[0].Baseline);
        Assert.Equal(firstTop, layout.ContentY);
    }

    [Fact]
    public void LineSpacingSpreadsLinesButNotTheLastLinesHeight()
    {
        var layout = layOut("a\nb\nc", new TextLayoutSettings(100f, 200f, 20f) { LineSpacing = 1.5f });

        // Lines are 20 * 1.5 = 30 apart, but the last one adds just its own 20, so the height is
        // 60 + 20 = 80 and not 90.
        Assert.Equal([0f, 30f, 60f], layout.Lines.ToArray().Select(l => l.Y));
        Assert.Equal(80f, layout.ContentHeight);
    }

    [Fact]
    public void MixedSizesShareTheTallestBaseline()
    {
        var layout = layOut("a<size=40>B</size>c<size=50%>d", new TextLayoutSettings(200f, 200f, 20f));

        // The glyphs are 10, 20, 10 and 5 wide. All stand on the baseline of the largest size, 40
        // * 0.8 = 32, so small text does not float at the top of the line.
        Assert.Equal([0f, 10f, 30f, 40f], layout.Glyphs.ToArray().Select(g => g.X));
        Assert.Equal([20f, 40f, 20f, 10f], layout.GlyphRuns.ToArray().Select(r => r.Size));
        Assert.All(layout.GlyphRuns.ToArray(), r => Assert.Equal(32f, r.Baseline));
        Assert.Equal(40f, layout.Lines[0].Height);
        Assert.Equal(45f, layout.ContentWidth);
    }

    [Fact]
    public void AnEmptyLineTakesTheHeightOfItsStyle()
    {
        var layout = layOut("a<size=40>\n</size>\nb", new TextLayoutSettings(100f, 200f, 20f));

        // The line break that ends an empty line sets its height. Here the large one ends the line
        // with "a", which keeps the height of its glyph, and the empty line ends with a normal
        // break. In the second markup the large break ends the empty line, which becomes 40 high.
        Assert.Equal([20f, 20f, 20f], layout.Lines.ToArray().Select(l => l.Height));
        layout = layOut("a\n<size=40>\n</size>b", new TextLayoutSettings(100f, 200f, 20f));
        Assert.Equal([20f, 40f, 20f], layout.Lines.ToArray().Select(l => l.Height));
    }

    [Fact]
    public void CarriesStyleIntoGlyphRuns()
    {
        var layout = layOut("<i>it</i><link=x><style=Link>ln</style></link>",
            new TextLayoutSettings(200f, 200f, 20f) { FontStyle = TextStyleFlags.Bold });

        var runs = layout.GlyphRuns.ToArray();
        // The label's bold is added to the italic from the markup instead of being replaced by it.
        // A run outside links has the index -1.
        Assert.Equal([FontFace.BoldItalic, FontFace.Bold], runs.Select(r => r.Face));
        Assert.False(runs[0].Underline);
        Assert.True(runs[1].Underline);
        Assert.Equal(RichTextOptions.Default.LinkColor, runs[1].Color);
        Assert.Equal([-1, 0], runs.Select(r => r.LinkIndex));
        Assert.Equal(16f, runs[1].Ascent);
        Assert.Equal(0f, runs[1].Top);
    }

    [Fact]
    public void KernsOnlyWithinOneFaceAndSize()
    {
        var font = new FixedWidthFont(('A', 'V', -3f));

        // The pair moves V from 10 to 7. Across the change from bold to regular no kerning
        // applies, and measuring must kern just as layout does, giving 7 + 10 = 17.
        Assert.Equal([0f, 7f], layOut("AV", new TextLayoutSettings(), font).Glyphs.ToArray().Select(g => g.X));
        Assert.Equal([0f, 10f], layOut("<b>A</b>V", new TextLayoutSettings(), font).Glyphs.ToArray().Select(g => g.X));
        Assert.Equal(17f, TextLayout.MeasureUnwrappedWidth(RichText.Parse("AV"), new TextLayoutSettings(), font));
    }

    [Theory]
    [InlineData("hello\nworld wide", 100f)]
    [InlineData("trailing   ", 80f)]
    [InlineData("<size=40>ab</size>c", 50f)]
    [InlineData("", 0f)]
    public void MeasuresTheUnwrappedWidth(string markup, float expected)
    {
        var text = RichText.Parse(markup);
        var settings = new TextLayoutSettings(30f, 100f, 20f);

        // The widest line between line breaks counts, without its trailing spaces, and the width
        // of 30 in the settings plays no part. The layout without wrapping below must agree, since
        // the two results describe the same thing.
        Assert.Equal(expected, TextLayout.MeasureUnwrappedWidth(text, settings, _font));
        var unwrapped = new TextLayout();
        unwrapped.Layout(text, settings with { WordWrap = false }, _font);
        Assert.Equal(expected, unwrapped.ContentWidth);
    }

    [Fact]
    public void ALoneSurrogateIsOneReplacementGlyph()
    {
        var layout = layOut("a\uD83Db", new TextLayoutSettings());

        // The half pair becomes U+FFFD and uses up one character, so "b" after it is kept and text
        // indexes stay in step.
        Assert.Equal([(int)'a', 0xFFFD, 'b'], layout.Glyphs.ToArray().Select(g => g.CodePoint));
        Assert.Equal([0, 1, 2], layout.Glyphs.ToArray().Select(g => g.TextIndex));
    }

    [Fact]
    public void EmptyTextIsOneLineHigh()
    {
        var layout = layOut("", new TextLayoutSettings(100f, 100f, 20f));

        // An empty text still has a line, so it keeps the height of the font, but it has no
        // glyphs.
        Assert.Equal(1, layout.Lines.Length);
        Assert.Equal(20f, layout.ContentHeight);
        Assert.Equal(0f, layout.ContentWidth);
        Assert.Empty(layout.Glyphs.ToArray());
    }

    [Fact]
    public void UpdateLaysOutOnlyWhenSomethingChanged()
    {
        var text = RichText.Parse("some words here");
        var layout = new TextLayout();
        var settings = new TextLayoutSettings(60f, 100f, 20f);

        Assert.True(layout.Update(text, settings, _font));
        // Settings are compared by value, so an equal new one causes no work.
        Assert.False(layout.Update(text, new TextLayoutSettings(60f, 100f, 20f), _font));
        Assert.True(layout.Update(text, settings with { Width = 200f }, _font));
        Assert.Equal(1, layout.Lines.Length);
        // The object stays the same and only its content changes, which Update must notice.
        text.Reparse("other words here");
        Assert.True(layout.Update(text, settings with { Width = 200f }, _font));
        // An equal but separate font instance counts as a change, since its metrics could differ.
        var font = new FixedWidthFont();
        Assert.True(layout.Update(text, settings with { Width = 200f }, font));
        Assert.False(layout.Update(text, settings with { Width = 200f }, font));
        layout.Invalidate();
        Assert.True(layout.Update(text, settings with { Width = 200f }, font));
    }
}
