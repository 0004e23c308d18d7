/*
 * Turns a parsed text into one comparable string by walking its runs in order and adding each
 * run's attributes in braces. A plain run gets no braces, and a text without runs gives an empty
 * string. Attributes come in a fixed order, which expected strings must follow: b, i, u, colour,
 * s, x, L.
 */
using System.Globalization;
using System.Text;
using Korvo.Engine.Text;

namespace Korvo.Engine.Tests.Text;

/// <summary>Writes runs as "text{attributes}" joined by '|', so parser cases read as one line each.</summary>
internal static class RichTextDescriber
{
    public static string Describe(RichText text)
    {
        var sb = new StringBuilder();
        var runs = text.Runs;
        for (var i = 0; i < runs.Length; i++)
        {
            if (i > 0) sb.Append('|');
            var run = runs[i];
            sb.Append(text.Text.Slice(run.Start, run.Length));
            var attributes = attributesOf(run.Style);
            if (attributes.Length > 0) sb.Append('{').Append(attributes).Append('}');
        }
        return sb.ToString();
    }

    private static string attributesOf(TextRunStyle style)
    {
        var parts = new List<string>();
        if (style.Bold) parts.Add("b");
        if (style.Italic) parts.Add("i");
        if (style.Underline) parts.Add("u");
        if (style.Color is { } c) parts.Add($"#{c.ToRgba():X8}");
        // The invariant culture keeps 12.5 from being written as "12,5" on some machines, where
        // the comma would also look like a separator.
        if (style.Size is { } s) parts.Add("s=" + s.ToString(CultureInfo.InvariantCulture));
        if (style.SizeScale != 1f) parts.Add("x=" + style.SizeScale.ToString(CultureInfo.InvariantCulture));
        if (style.IsLink) parts.Add($"L{style.LinkIndex}={style.LinkId}");
        return string.Join(",", parts);
    }
}
