/*
 * Turns the text of controllers.json into an entry name and a map from figure to state to clip
 * name. Read walks the root object and hands the "figures" value to readFigures. Faults in the
 * content go to the problems list the caller passed in, and reading carries on with the next
 * usable field. Names are compared by exact case, and whether a named clip exists is not checked
 * here.
 */
using System.Text.Json;

namespace Korvo.Engine.Animation;

/// <summary>
/// Reads the figures' state table, controllers.json: the entry state, and per figure the states that
/// play another clip than the one of their own name.
/// <code>{ "entry": "kick01", "figures": { "FIGHTER2": { "jab_parry": "jab_parry_partner" } } }</code>
/// </summary>
internal sealed class ControllerReader(List<string> problems)
{
    public const string FileName = "controllers.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string? Entry { get; private set; }

    public Dictionary<string, Dictionary<string, string>> Figures { get; } = new(StringComparer.Ordinal);

    public void Read(string path, string text)
    {
        try
        {
            // The whole text is parsed before a field is read, so malformed JSON leaves Entry and
            // Figures untouched. A lone surrogate surfaces only when its string is fetched, so
            // fields read before it stay.
            using var doc = JsonDocument.Parse(text, Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{FileName}: the file must hold one object."); return; }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "entry":
                        if (p.Value.ValueKind == JsonValueKind.String) Entry = p.Value.GetString();
                        else problems.Add($"{FileName}: \"entry\" must name a clip.");
                        break;
                    case "figures":
                        readFigures(p.Value);
                        break;
                    default:
                        problems.Add($"{FileName}: unknown field \"{p.Name}\".");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            problems.Add($"{FileName}: not readable JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (InvalidOperationException)
        {
            // A string escape that is no valid UTF-16 (a lone surrogate) cannot become a name.
            problems.Add($"{FileName}: holds text that is not valid Unicode (a lone surrogate \\u escape)");
        }
    }

    private void readFigures(JsonElement figures)
    {
        if (figures.ValueKind != JsonValueKind.Object) { problems.Add($"{FileName}: \"figures\" must be an object by figure name."); return; }
        foreach (var f in figures.EnumerateObject())
        {
            if (f.Value.ValueKind != JsonValueKind.Object) { problems.Add($"{FileName}: figure '{f.Name}' must map state names to clip names."); continue; }
            var states = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var s in f.Value.EnumerateObject())
            {
                // A bad value drops only its own state; a repeated state name keeps the last clip.
                if (s.Value.ValueKind == JsonValueKind.String) states[s.Name] = s.Value.GetString()!;
                else problems.Add($"{FileName}: figure '{f.Name}', state '{s.Name}' must name a clip.");
            }
            // A figure listed twice is replaced as a whole, not merged.
            Figures[f.Name] = states;
        }
    }
}
