/*
 * Checks how rich text parsing treats tags without a partner when UnclosedTagsAsText is on. Each
 * test parses a short source and compares the plain text, the style runs or the links of the
 * result. One assertion parses without the option, to pin the default where an open tag styles
 * everything after it.
 */
using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

/// <summary>Text from outside (an announcement) must not restyle everything after a tag its author forgot to close.</summary>
public sealed class UnclosedTagsTests
{
    private static readonly RichTextOptions Strict = new() { UnclosedTagsAsText = true };

    /// <summary>
    /// A closer pairs with the nearest open tag of its name: in "&lt;b&gt;a&lt;b&gt;b&lt;/b&gt;"
    /// the inner tag is used up and the outer one is shown. A closer also reaches past other open
    /// tags, so "&lt;/i&gt;" in "&lt;i&gt;&lt;b&gt;x&lt;/i&gt; y" leaves "&lt;b&gt;" as text.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> plain", "bold plain")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("<i><b>x</i> y", "<b>x y")]
    [InlineData("<b>a<b>b</b>", "<b>ab")]
    [InlineData("<size=400>huge <color=red>red</color>", "<size=400>huge red")]
    [InlineData("<link=\"https://korvo.app\">site", "<link=\"https://korvo.app\">site")]
    [InlineData("</b>stray closer", "</b>stray closer")]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>")]
    [InlineData("line<br>break", "line\nbreak")]
    public void Tags_left_open_are_shown_as_written_and_the_rest_keeps_its_markup(string source, string visible)
    {
        Assert.Equal(visible, RichText.Parse(source, Strict).PlainText);
    }

    [Fact]
    public void A_tag_left_open_styles_nothing_while_a_closed_one_beside_it_still_does()
    {
        var text = RichText.Parse("<b>open <i>slanted</i> tail", Strict);

        Assert.Equal("<b>open slanted tail", text.PlainText);
        foreach (var run in text.Runs)
        {
            var slice = text.PlainText.Substring(run.Start, run.Length);
            // Italic must cover exactly "slanted": a run that took in a neighbouring space would
            // differ from the slice and fail.
            Assert.Equal(slice == "slanted", run.Style.Flags.HasFlag(TextStyleFlags.Italic));
            Assert.False(run.Style.Flags.HasFlag(TextStyleFlags.Bold), $"'{slice}' is bold");
        }
    }

    [Fact]
    public void A_link_left_open_is_no_link_and_by_default_unclosed_tags_still_run_to_the_end()
    {
        Assert.Equal(0, RichText.Parse("<link=\"x\">click", Strict).Links.Length);
        Assert.Equal("never closed", RichText.Parse("<b>never closed").PlainText);
    }
}
