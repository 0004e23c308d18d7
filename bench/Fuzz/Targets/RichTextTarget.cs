/*
 * Parses each input as markup twice, with the default options and with the news popup's options.
 * Each result has its run and link ranges checked before it is laid out at a wide and a narrow
 * width. A broken rule is raised as a FuzzFault, and an exception from the parser or the layout
 * leaves Run uncaught.
 */
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Scenes;

namespace Korvo.Fuzz;

/// <summary>The rich-text markup (labels, hints, the news popup) and its layout.</summary>
public sealed class RichTextTarget : FuzzTarget
{
    private static readonly HeadlessFontMetrics Metrics = new();
    private readonly TextLayout _layout = new();

    public override string Name => "rich-text";
    // Labels and hints are short; long texts come in through the news, fuzzed on their own.
    public override int MaxInput => 8 * 1024;
    public override IReadOnlyList<string> Tokens =>
    [
        "<b>", "</b>", "<i>", "</i>", "<u>", "</u>", "<color=#ff0000>", "<color=red>", "</color>", "<size=20>", "</size>",
        "<link=\"a\">", "<link=move>", "</link>", "<br>", "<", ">", "</", "=", "\"", "#", "\n", "\r\n", "\t", " ", "&lt;",
        "\u00a0", "\u200b", "\ud83e\udd4a", "\u0301",
    ];

    public override void Run(byte[] input)
    {
        var source = Text(input);
        foreach (var options in new[] { RichTextOptions.Default, NewsRig.NewsTextOptions })
        {
            var text = RichText.Parse(source, options);
            checkRuns(text);
            foreach (var width in new[] { 1000f, 40f })
            {
                _layout.Layout(text, new TextLayoutSettings(width, float.PositiveInfinity, 34f), Metrics);
                if (!float.IsFinite(_layout.ContentWidth) || !float.IsFinite(_layout.ContentHeight))
                    throw new FuzzFault($"The layout's size is not finite ({_layout.ContentWidth} × {_layout.ContentHeight}).");
                // Fewer glyphs than characters is accepted, since a surrogate pair is two
                // characters in Text; only a surplus is a fault.
                if (_layout.Glyphs.Length > text.Text.Length)
                    throw new FuzzFault($"The layout placed {_layout.Glyphs.Length} glyphs for {text.Text.Length} characters.");
            }
        }
    }

    private static void checkRuns(RichText text)
    {
        // Runs must come in order without overlap, though gaps may lie between them: 0+3 then 3+2
        // passes in a text of five characters, 0+3 then 2+2 fails because 2 is less than 3.
        var end = 0;
        foreach (var run in text.Runs)
        {
            if (run.Start < end || run.Length < 0 || run.End > text.Text.Length)
                throw new FuzzFault($"Run {run.Start}+{run.Length} overlaps or leaves the text of {text.Text.Length} characters.");
            end = run.End;
        }
        // Links are held to the bounds of the text only, not to an order among themselves.
        foreach (var link in text.Links)
        {
            if (link.Start < 0 || link.Length < 0 || link.Start + link.Length > text.Text.Length)
                throw new FuzzFault($"Link {link.Start}+{link.Length} leaves the text of {text.Text.Length} characters.");
        }
    }
}
