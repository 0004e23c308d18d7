/*
 * Pins down how markup becomes text, style runs and links, and what happens to tags that can't be
 * read. Most cases parse a string and compare RichTextDescriber's one-line form of the runs, while
 * assertRunsTileTheText checks the structure that a description can't show. Other tests reuse one
 * RichText through Reparse, checking its links, version and allocations, and a seeded random test
 * feeds it mixed tag fragments and lays out the result. The second class checks the limits on
 * sizes that markup can ask for.
 */
using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

public class RichTextParseTests
{
    /// <summary>
    /// A closing tag ends its own attribute even when tags overlap, so in
    /// "&lt;b&gt;a&lt;i&gt;b&lt;/b&gt;c&lt;/i&gt;d" the c stays italic. Neighbours with equal style
    /// merge into one run, and a tag pair around nothing leaves no run. A percentage multiplies
    /// what is in force: 50% inside 40 gives s=20, and 50% inside 50% gives x=0.25, while an
    /// absolute size replaces an outer percentage. An unknown style name such as "Fancy" is
    /// swallowed without effect, unlike an unknown tag.
    /// </summary>
    [Theory]
    // plain, bold, italic, underline, nesting
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> plain", "bold{b}| plain")]
    [InlineData("<B>x</B><I>y</I>", "x{b}|y{i}")]
    [InlineData("<i>a<b>b</b>c</i>", "a{i}|b{b,i}|c{i}")]
    [InlineData("<b>a<i>b</b>c</i>d", "a{b}|b{b,i}|c{i}|d")]
    [InlineData("<b><b>a</b>b</b>c", "ab{b}|c")]
    [InlineData("<b>open to the end", "open to the end{b}")]
    [InlineData("a<b></b>b<i></i>", "ab")]
    [InlineData("<u>under</u>", "under{u}")]
    [InlineData("<b>Framerate:</b> 30/60 - <color=red>50%</color>", "Framerate:{b}| 30/60 - |50%{#FF0000FF}")]
    // colours in every form
    [InlineData("<color=#FF8000>x</color>y", "x{#FF8000FF}|y")]
    [InlineData("<color=#ff800080>x", "x{#FF800080}")]
    [InlineData("<color=#F80>x", "x{#FF8800FF}")]
    [InlineData("<color=#F808>x", "x{#FF880088}")]
    [InlineData("<color=red>x", "x{#FF0000FF}")]
    [InlineData("<color='red'>-</color>Tap To Continue<color='red'>-</color>", "-{#FF0000FF}|Tap To Continue|-{#FF0000FF}")]
    [InlineData("<color=\"Orange\">x", "x{#FFA500FF}")]
    [InlineData("<COLOR=GREY>x</color>", "x{#808080FF}")]
    [InlineData("<color='#00FF00'>x", "x{#00FF00FF}")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "a{#FF0000FF}|b{#0000FFFF}|c{#FF0000FF}|d")]
    [InlineData("<color=red>a<b>b</color>c</b>", "a{#FF0000FF}|b{b,#FF0000FF}|c{b}")]
    // sizes
    [InlineData("<size=30>a</size>b", "a{s=30}|b")]
    [InlineData("<size=12.5>a", "a{s=12.5}")]
    [InlineData("<size=\"30\">a", "a{s=30}")]
    [InlineData("<size=50%>a", "a{x=0.5}")]
    [InlineData("<size=40><size=50%>a</size>b</size>", "a{s=20}|b{s=40}")]
    [InlineData("<size=50%><size=50%>a</size>b", "a{x=0.25}|b{x=0.5}")]
    [InlineData("<size=50%><size=30>a", "a{s=30}")]
    // links and the Link style
    [InlineData("<link=\"https://a.example/c?d=1\">here</link> and <link=id2>there</link>", "here{L0=https://a.example/c?d=1}| and |there{L1=id2}")]
    [InlineData("<link='a'>x<b>y</b></link>z", "x{L0=a}|y{b,L0=a}|z")]
    [InlineData("<style=\"Link\">...more</style> x", "...more{u,#3D9BFFFF}| x")]
    [InlineData("<style=link>m", "m{u,#3D9BFFFF}")]
    [InlineData("<style=\"Link\"><color=red>r</color>l</style>", "r{u,#FF0000FF}|l{u,#3D9BFFFF}")]
    [InlineData("<style=\"Fancy\">a</style>b", "ab")]
    [InlineData("<link=\"w\"><style=\"Link\">www</style></link>", "www{u,#3D9BFFFF,L0=w}")]
    // line breaks
    [InlineData("a\nb", "a\nb")]
    [InlineData("a<br>b<BR/>c", "a\nb\nc")]
    [InlineData("<b>a<br>b</b>", "a\nb{b}")]
    [InlineData("a\r\nb\rc", "a\nb\nc")]
    // surrogate pairs pass through whole
    [InlineData("<b>\U0001F600</b>x\U0001F44D", "\U0001F600{b}|x\U0001F44D")]
    public void ParsesMarkupIntoRuns(string source, string expected)
    {
        var text = RichText.Parse(source);

        Assert.Equal(expected, RichTextDescriber.Describe(text));
        assertRunsTileTheText(text);
    }

    /// <summary>
    /// A tag that can't be read stays visible, character for character, and changes no style. That
    /// includes a closing tag with nothing open, a space or value where none is allowed, mismatched
    /// quotes and a line break inside a tag. Sizes must be above 0 and at most 1000 or 1000%, so
    /// 1000.5 and 1001% are text, while the size bounds tests below rely on 1000 and 1000% being
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("<foo>x", "<foo>x")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<color=#GGHHII>x", "<color=#GGHHII>x")]
    [InlineData("<color=nosuch>x", "<color=nosuch>x")]
    [InlineData("<color>x", "<color>x")]
    [InlineData("<color=\"red>x", "<color=\"red>x")]
    [InlineData("<color='red\">x", "<color='red\">x")]
    [InlineData("<color=red\n>x", "<color=red\n>x")]
    [InlineData("ab<b", "ab<b")]
    [InlineData("ab<", "ab<")]
    [InlineData("ab<color=", "ab<color=")]
    [InlineData("a</i>b", "a</i>b")]
    [InlineData("</br>", "</br>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<size=%>x", "<size=%>x")]
    [InlineData("<size=100000>x", "<size=100000>x")]
    [InlineData("<size=1000.5>x", "<size=1000.5>x")]
    [InlineData("<size=1001%>x", "<size=1001%>x")]
    [InlineData("<size=100000000000000000000000000000000000000>x", "<size=100000000000000000000000000000000000000>x")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<b >x", "<b >x")]
    [InlineData("<b/>x", "<b/>x")]
    [InlineData("</color=red>x", "</color=red>x")]
    [InlineData("<link>x", "<link>x")]
    [InlineData("a < b > c", "a < b > c")]
    public void ShowsBrokenTagsAsText(string source, string expected)
    {
        var text = RichText.Parse(source);

        Assert.Equal(expected, text.PlainText);
        Assert.All(text.Runs.ToArray(), run => Assert.Equal(TextRunStyle.Plain, run.Style));
        assertRunsTileTheText(text);
    }

    /// <summary>
    /// Text from a broken tag takes the style in force around it: the stray "&lt;/b&gt;" inside red
    /// becomes red text and joins its neighbours in one run. In "&lt;/b&gt;&lt;b&gt;x" the first
    /// tag has nothing to close, yet the second still opens bold.
    /// </summary>
    [Theory]
    [InlineData("<i>>Break<</i>", ">Break<{i}")]
    [InlineData("<<b>x</b>", "<|x{b}")]
    [InlineData("</b><b>x", "</b>|x{b}")]
    [InlineData("<color=red>a</b>b", "a</b>b{#FF0000FF}")]
    [InlineData("<b>a<foo>b</b>", "a<foo>b{b}")]
    public void KeepsBrokenTagsAsTextBetweenGoodOnes(string source, string expected)
    {
        var text = RichText.Parse(source);

        Assert.Equal(expected, RichTextDescriber.Describe(text));
    }

    /// <summary>
    /// The names carry their CSS values, so "green" is 008000 and "lime" is 00FF00. "LightBlue"
    /// shows that case is ignored.
    /// </summary>
    [Theory]
    [InlineData("red", 0xFF0000FF)]
    [InlineData("green", 0x008000FF)]
    [InlineData("blue", 0x0000FFFF)]
    [InlineData("white", 0xFFFFFFFF)]
    [InlineData("black", 0x000000FF)]
    [InlineData("yellow", 0xFFFF00FF)]
    [InlineData("orange", 0xFFA500FF)]
    [InlineData("grey", 0x808080FF)]
    [InlineData("gray", 0x808080FF)]
    [InlineData("cyan", 0x00FFFFFF)]
    [InlineData("magenta", 0xFF00FFFF)]
    [InlineData("purple", 0x800080FF)]
    [InlineData("brown", 0xA52A2AFF)]
    [InlineData("LightBlue", 0xADD8E6FF)]
    [InlineData("darkblue", 0x00008BFF)]
    [InlineData("lime", 0x00FF00FF)]
    [InlineData("maroon", 0x800000FF)]
    [InlineData("navy", 0x000080FF)]
    [InlineData("olive", 0x808000FF)]
    [InlineData("silver", 0xC0C0C0FF)]
    [InlineData("teal", 0x008080FF)]
    public void KnowsColourNames(string name, uint rgba)
    {
        var text = RichText.Parse($"<color={name}>x");

        Assert.Equal(TextColor.FromRgba(rgba), text.Runs[0].Style.Color);
    }

    [Fact]
    public void NumbersLinksInOrderAndKeepsTheirVisibleText()
    {
        var text = RichText.Parse("Read <link=\"https://a.example\">the <b>news</b></link>, <link=b>unclosed to the end");

        var links = text.Links.ToArray();
        // Start and length count visible characters, not markup: "Read " is 5 long, "the news" 8
        // and ", " 2, so the second link starts at 15. Bold inside a link does not split it, and
        // an unclosed link runs to the end of the text.
        Assert.Equal(
            [
                new RichTextLink("https://a.example", "the news", 0, 5, 8),
                new RichTextLink("b", "unclosed to the end", 1, 15, 19),
            ],
            links);
    }

    /// <summary>
    /// Links are numbered by their opening tags, so the outer one is 0. The run for "y" can carry
    /// only one link index and takes the inner one, while the outer link's text still includes "y".
    /// </summary>
    [Fact]
    public void NestedLinkWinsInsideButOuterLinkSpansAllOfIt()
    {
        var text = RichText.Parse("<link=a>x<link=b>y</link>z</link>");

        Assert.Equal("x{L0=a}|y{L1=b}|z{L0=a}", RichTextDescriber.Describe(text));
        Assert.Equal("xyz", text.Links[0].Text);
        Assert.Equal("y", text.Links[1].Text);
    }

    [Fact]
    public void LinkStyleColourComesFromTheOptions()
    {
        var options = new RichTextOptions { LinkColor = new TextColor(1, 2, 3) };

        var text = RichText.Parse("<style=\"Link\">m</style>", options);

        Assert.Equal(new TextColor(1, 2, 3), text.Runs[0].Style.Color);
    }

    [Fact]
    public void ReparsingTheSameMarkupAllocatesNothingAndKeepsLinkStrings()
    {
        const string source = "<b>Hi</b> <link=\"https://a.example\"><style=\"Link\">site</style></link> <size=50%>s</size><br><color=#FF000080>c";
        var text = RichText.Parse(source);
        var id = text.Links[0].Id;
        var linkText = text.Links[0].Text;
        // One pass before counting lets the buffers reach their size, so the counted pass shows
        // the steady cost.
        text.Reparse(source);

        Assert.Equal(0, SteadyAllocation.Bytes(() => text.Reparse(source)));
        // Same, not Equal: a reparse that built equal but new strings for unchanged links would
        // fail here.
        Assert.Same(id, text.Links[0].Id);
        Assert.Same(linkText, text.Links[0].Text);
    }

    [Fact]
    public void ReparsingReplacesEverything()
    {
        var text = RichText.Parse("<link=a>one</link><link=b>two</link><b>x</b>");
        var version = text.Version;

        text.Reparse("<link=c>three</link>");

        Assert.Equal("three{L0=c}", RichTextDescriber.Describe(text));
        Assert.Equal([new RichTextLink("c", "three", 0, 0, 5)], text.Links.ToArray());
        // The version has to change with the content, because a layout holding the same RichText
        // object can't tell from the reference that its text was replaced.
        Assert.NotEqual(version, text.Version);
    }

    /// <summary>
    /// Red, green and blue come from the markup, and its alpha is scaled by the label's: 128 * 128
    /// / 255 is about 64, or 0x40. So fading a label fades its coloured parts too. Without a markup
    /// colour the label's colour is used as it is.
    /// </summary>
    [Theory]
    [InlineData(0xFF000080, 255, 0xFF000080)]
    [InlineData(0xFF000080, 128, 0xFF000040)]
    [InlineData(0x00FF00FF, 0, 0x00FF0000)]
    public void MarkupColourFollowsTheLabelsAlpha(uint markup, byte labelAlpha, uint expected)
    {
        var style = TextRunStyle.Plain with { Color = TextColor.FromRgba(markup) };

        Assert.Equal(TextColor.FromRgba(expected), style.ResolveColor(new TextColor(9, 9, 9, labelAlpha)));
        Assert.Equal(new TextColor(9, 9, 9, labelAlpha), TextRunStyle.Plain.ResolveColor(new TextColor(9, 9, 9, labelAlpha)));
    }

    [Fact]
    public void SurvivesArbitraryMixturesOfTagFragments()
    {
        string[] pieces =
        [
            "<", ">", "/", "=", "\"", "'", "<b>", "</b>", "<i>", "</i>", "<color=red>", "</color>", "<color=#", "12",
            "<size=", "50%", "</size>", "<link=", "</link>", "<style=\"Link\">", "</style>", "<br>", "\n", "\r", " ",
            "word", "\U0001F600", "\uD800", "<u>", "</u>", "#FF00FF80",
        ];
        // The fixed seed makes each run of the test try the same 500 sources, so a failure can be
        // repeated. One RichText serves all of them, so state left over from an earlier source
        // would show as well.
        var random = new Random(1234);
        var text = new RichText();
        for (var n = 0; n < 500; n++)
        {
            var parts = new string[random.Next(1, 40)];
            for (var k = 0; k < parts.Length; k++) parts[k] = pieces[random.Next(pieces.Length)];
            var source = string.Concat(parts);

            text.Reparse(source);

            assertRunsTileTheText(text);
            foreach (var link in text.Links)
            {
                Assert.Equal(new string(text.Text.Slice(link.Start, link.Length)), link.Text);
            }
            var layout = new TextLayout();
            layout.Layout(text, new TextLayoutSettings(35f, 100f, 20f), new FixedWidthFont());
            // At width 35 three glyphs fit on a line, so wrapping happens constantly, and still no
            // character may be lost or drawn twice. Line breaks are taken off because they produce
            // no glyph.
            Assert.Equal(text.Text.Length - text.Text.Count('\n'), countChars(layout, text));
        }
    }

    /// <summary>
    /// Counts the UTF-16 characters that the glyphs stand for. A surrogate pair is one glyph but
    /// two characters. A lone high surrogate also passes the first check, but its replacement glyph
    /// U+FFFD is not above 0xFFFF, so it counts as one.
    /// </summary>
    private static int countChars(TextLayout layout, RichText text)
    {
        var count = 0;
        foreach (var glyph in layout.Glyphs) count += char.IsHighSurrogate(text.Text[glyph.TextIndex]) && glyph.CodePoint > 0xFFFF ? 2 : 1;
        return count;
    }

    /// <summary>
    /// Runs must start at 0, follow each other without gap or overlap, hold at least one character,
    /// differ in style from the run before, and end where the text ends. An empty text passes only
    /// with no runs at all.
    /// </summary>
    private static void assertRunsTileTheText(RichText text)
    {
        var position = 0;
        var runs = text.Runs;
        for (var i = 0; i < runs.Length; i++)
        {
            Assert.Equal(position, runs[i].Start);
            Assert.True(runs[i].Length > 0);
            if (i > 0) Assert.NotEqual(runs[i - 1].Style, runs[i].Style);
            position = runs[i].End;
        }
        Assert.Equal(text.Text.Length, position);
    }
}

public class RichTextSizeBoundsTests
{
    /// <summary>
    /// With a label size of 20 the result is held between 5 and 80, however the tags combine: six
    /// nested 1000% ask for a million times the size and get 80, seven nested 1% get 5. Sizes
    /// inside the range, such as 30 or 50%, pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("<size=1000>x", 20f, 80f)] // at most four times the label's size
    [InlineData("<size=1000><size=1000%>x", 20f, 80f)]
    [InlineData("<size=1000%><size=1000%><size=1000%><size=1000%><size=1000%><size=1000%>x", 20f, 80f)]
    [InlineData("<size=0.01>x", 20f, 5f)] // at least a quarter of it
    [InlineData("<size=100000000000000000000000000000000000000><size=1000%>x", 20f, 80f)] // the first tag is text, the second bounded

    [InlineData("<size=1%><size=1%><size=1%><size=1%><size=1%><size=1%><size=1%>x", 20f, 5f)]
    [InlineData("<size=30>x", 20f, 30f)]
    [InlineData("<size=50%>x", 20f, 10f)]
    [InlineData("x", 34f, 34f)]
    public void A_size_from_markup_stays_within_a_quarter_and_four_times_the_label_size(string markup, float labelSize, float expected)
    {
        var text = RichText.Parse(markup);
        // Takes the last run because a rejected size tag becomes visible text and forms a run of
        // its own before the "x".
        var style = text.Runs[^1].Style;

        var size = style.ResolveSize(labelSize);

        Assert.True(float.IsFinite(size));
        Assert.Equal(expected, size, 3);
    }
}
