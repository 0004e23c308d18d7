/*
 * Checks that RichTextTags.Strip takes out the markup it knows and leaves other angle brackets
 * alone.
 */
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

public class RichTextTagsTests
{
    /// <summary>
    /// Tag names match in any case, and a value after the equals sign goes with its tag.
    /// "List&lt;int&gt;", "a &lt; b" and "&lt;unknown&gt;" stay, because log text often holds
    /// brackets that are not markup.
    /// </summary>
    [Theory]
    [InlineData("Changing state from <b>UNKOWN</b> to <b>WORKOUT_STARTED</b>", "Changing state from UNKOWN to WORKOUT_STARTED")]
    [InlineData("<i>Menu::onClick</i>", "Menu::onClick")]
    [InlineData("<color=#FF8800>orange</color> <COLOR=red>red</COLOR>", "orange red")]
    [InlineData("<size=40>big</size> <link=\"move\">link</link> <style=\"Link\">styled</style>", "big link styled")]
    [InlineData("List<int> has a < b and <unknown> tags", "List<int> has a < b and <unknown> tags")]
    [InlineData("no tags at all", "no tags at all")]
    public void KnownTagsAreRemovedAndOtherTextKept(string text, string expected)
    {
        Assert.Equal(expected, RichTextTags.Strip(text));
    }
}
