/*
 * Checks that TextLayoutCache does its work on demand: tests set Text and Settings, and reading a
 * property brings the parsed text, layout or preferred size up to date. There is no separate
 * update call to make. FixedWidthFont makes the expected sizes simple multiples of the font size.
 */
using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

public class TextLayoutCacheTests
{
    [Fact]
    public void ParsesAndLaysOutOnlyAfterChanges()
    {
        var cache = new TextLayoutCache(new FixedWidthFont())
        {
            Text = "<b>one</b> two",
            Settings = new TextLayoutSettings(50f, 100f, 20f),
        };
        var version = cache.RichText.Version;

        // Concat builds a new string at run time, so the unchanged version shows that texts are
        // compared by content.
        cache.Text = string.Concat("<b>one</b>", " two");
        Assert.Equal(version, cache.RichText.Version);

        cache.Text = "three";
        Assert.NotEqual(version, cache.RichText.Version);
        Assert.Equal("three", cache.RichText.PlainText);
    }

    [Fact]
    public void MeasuresPreferredSize()
    {
        var cache = new TextLayoutCache(new FixedWidthFont())
        {
            Text = "hello world",
            Settings = new TextLayoutSettings(60f, 100f, 20f),
        };

        // The preferred width ignores the width of 60 and measures the 11 glyphs on one line. The
        // preferred height does wrap at 60, giving "hello " and "world", two lines of 20.
        Assert.Equal(110f, cache.PreferredWidth);
        Assert.Equal(40f, cache.PreferredHeight);

        cache.Settings = cache.Settings with { FontSize = 40f };
        Assert.Equal(220f, cache.PreferredWidth);
        Assert.Equal(4 * 40f, cache.PreferredHeight); // "hel" "lo " "wor" "ld"

        cache.Text = "hi";
        Assert.Equal(40f, cache.PreferredWidth);
        Assert.Equal(40f, cache.PreferredHeight);
    }

    [Fact]
    public void HitTestsTheCurrentLayout()
    {
        var cache = new TextLayoutCache(new FixedWidthFont())
        {
            Text = "go <link=\"https://a.example\">here</link>",
            Settings = new TextLayoutSettings(200f, 100f, 20f),
        };

        Assert.True(cache.TryGetLinkAt(35f, 5f, out var link));
        Assert.Equal(new RichTextLink("https://a.example", "here", 0, 3, 4), link);

        // The text is 70 wide, so right alignment in 200 moves the link from x 30 to 70 to x 160
        // to 200. The next hit test must already see this.
        cache.Settings = cache.Settings with { HorizontalAlignment = HorizontalTextAlignment.Right };
        Assert.False(cache.TryGetLinkAt(35f, 5f, out _));
        Assert.True(cache.TryGetLinkAt(195f, 5f, out _));
    }

    [Fact]
    public void NullTextIsEmpty()
    {
        var cache = new TextLayoutCache(new FixedWidthFont()) { Text = null! };

        Assert.Equal("", cache.Text);
        Assert.Equal(0f, cache.PreferredWidth);
    }
}
