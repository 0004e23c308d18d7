using System.Text;

namespace Korvo.Catalogue;

/// <summary>
/// Finds moves across every category by their name, the short forms of their pieces ("Rhk") and the words of
/// their hints. Every word of the query must match; results come best first: a short form or a whole name,
/// then a name word that starts with the query, a name that contains it, and last a hint word.
/// </summary>
public sealed class MoveSearch
{
    private readonly List<Entry> _entries = new();

    private sealed record Entry(MoveData Move, string Name, string[] NameWords, string[] ShortForms, HashSet<string> HintWords, int Order);

    public MoveSearch(IEnumerable<CategoryData> categories)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in categories)
        {
            foreach (var move in category.moves)
            {
                // The same move stands in several categories; it is found once.
                if (!seen.Add(move.animationName)) continue;
                var name = fold(move.displayName + " " + move.buttonName);
                _entries.Add(new Entry(move, fold(move.displayName), words(name), shortForms(move.buttonName),
                    new HashSet<string>(words(fold(stripMarkup(move.hinttext))), StringComparer.Ordinal), _entries.Count));
            }
        }
    }

    /// <summary>The moves that match every word of <paramref name="query"/>, best first; none for a blank query.</summary>
    public List<MoveData> Find(string query)
    {
        var terms = words(fold(query));
        var found = new List<(int Score, int Pieces, int Order, MoveData Move)>();
        if (terms.Length == 0) return [];
        foreach (var entry in _entries)
        {
            var total = 0;
            foreach (var term in terms)
            {
                var score = match(entry, term);
                if (score < 0)
                {
                    total = -1;
                    break;
                }
                total += score;
            }
            if (total >= 0) found.Add((total, entry.Move.buttonName.Split(',').Length, entry.Order, entry.Move));
        }
        // A single move comes before the combinations that hold it.
        found.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score)
            : a.Pieces != b.Pieces ? a.Pieces.CompareTo(b.Pieces) : a.Order.CompareTo(b.Order));
        return found.ConvertAll(f => f.Move);
    }

    private static int match(Entry entry, string term)
    {
        foreach (var shortForm in entry.ShortForms)
            if (shortForm == term) return 0;
        if (entry.Name == term) return 0;
        foreach (var word in entry.NameWords)
            if (word.StartsWith(term, StringComparison.Ordinal)) return 1;
        if (term.Length >= 3 && entry.Name.Contains(term, StringComparison.Ordinal)) return 2;
        if (term.Length >= 3)
            foreach (var word in entry.HintWords)
                if (word.StartsWith(term, StringComparison.Ordinal)) return 3;
        return -1;
    }

    /// <summary>The short forms of a move's pieces, with and without their side: "Rhk(r)" gives "rhk(r)" and "rhk".</summary>
    private static string[] shortForms(string buttonName)
    {
        var forms = new List<string>();
        foreach (var piece in buttonName.Replace(" ", "", StringComparison.Ordinal).Split(','))
        {
            if (!Abbreviations.TryGetAbbreviation(piece, out var shortForm)) continue;
            var folded = shortForm.ToLowerInvariant();
            forms.Add(folded);
            var side = folded.IndexOf('(');
            if (side > 0) forms.Add(folded[..side]);
        }
        return forms.ToArray();
    }

    private static string fold(string text) => text.ToLowerInvariant();

    private static string[] words(string text) =>
        text.Split(WordBreaks, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static readonly char[] WordBreaks = [' ', ',', '.', ';', ':', '!', '?', '"', '\'', '-', '/', '\n', '\r', '\t', '(', ')'];

    /// <summary>Hints carry rich-text tags; their names are no words of the hint.</summary>
    private static string stripMarkup(string text)
    {
        var plain = new StringBuilder(text.Length);
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<') inTag = true;
            else if (c == '>') inTag = false;
            else if (!inTag) plain.Append(c);
        }
        return plain.ToString();
    }
}
