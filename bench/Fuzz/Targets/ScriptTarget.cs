using System.Text.Json;
using Korvo.Engine.Scripting;
using Korvo.Viewer;

namespace Korvo.Fuzz;

/// <summary>
/// Scripted runs: the step script of --script and the input records beside it (inputs starting with '[').
/// Both refuse a bad file with a message the start prints.
/// </summary>
public sealed class ScriptTarget : FuzzTarget
{
    public override string Name => "scripts";
    public override IReadOnlyList<string> Seeds => ["tests/scripts"];
    public override IReadOnlyList<string> Tokens =>
        ["wait", "click", "key", "shot", "press", "release", "move", "type", "quit", "frames", "seconds", "#", "\n", " ", "\"", "0", "-1", "1e9", "99999999999", "[", "{\"timestamp\":", "\"pos\":[", "\"selectable\":"];

    public override void Run(byte[] input)
    {
        var text = Text(input);
        if (text.StartsWith('['))
        {
            try { InputPlayback.Parse(text, "fuzz.input.json"); }
            catch (Exception e) when (e is FormatException or JsonException) { }
            return;
        }
        try
        {
            var steps = ScriptParser.Parse(text, "fuzz-walk.txt");
            foreach (var step in steps) _ = step.ToString();
        }
        catch (ScriptException) { }
    }
}
