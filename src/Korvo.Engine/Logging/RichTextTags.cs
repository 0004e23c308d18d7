using System.Text.RegularExpressions;

namespace Korvo.Engine.Logging;

/// <summary>
/// Removes the rich-text markup that log texts carry for in-app display. Only the known tag names are
/// removed, so that text such as "List&lt;int&gt;" or "a &lt; b" stays as it was.
/// </summary>
internal static partial class RichTextTags
{
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        return tagPattern().Replace(text, "");
    }

    [GeneratedRegex(@"</?(?:b|i|u|s|color|size|link|style|mark|sup|sub|alpha|font|material|quad|nobr|noparse)(?:[= ][^<>]*)?/?>",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex tagPattern();
}
