/*
 * Turns catalogue JSON into a CategoriesAccessor, and stops with an exception at the first broken
 * rule, so a caller gets a whole catalogue or none. Load reads the text and hands it to Parse,
 * which opens the JSON document and calls build. There the moves are read first, then the
 * categories that refer to them by id, then the sections that refer to categories by name. Each
 * reader first forms a context text for its entry, which the require helpers put into their
 * messages. The class keeps no state between calls; the lookups live only as long as one build.
 */
using System.Text.Json;
using Korvo.Viewer;

namespace Korvo.Catalogue;

/// <summary>
/// Reads the catalogue shipped with the app. The file defines every move once, then the categories
/// (lists of move ids, so one record may stand in several categories) and the sections (lists of
/// category names):
/// <code>
/// { "moves": [ { "animationName": "jab", "displayName": "Jab", "buttonName": "Jab", "difficulty": 1,
///                "hinttext": "...", "models": "fighter1" } ],
///   "categories": [ { "name": "Punches", "moves": [ "jab" ] } ],
///   "sections": [ { "sectionName": "Striking Basics", "categories": [ "Punches" ] } ] }
/// </code>
/// Every field is required except a move's "viewTurn": the degrees (−180 to 180) the platform is turned
/// about its upright axis to show that move, 0 facing the camera, for a move that the default view does
/// not serve (two figures whose line should run across the picture). Comments are allowed. Any broken rule
/// throws a <see cref="CatalogueException"/>.
/// </summary>
public static class CatalogueLoader
{
    /// <summary>Where the shipped catalogue lies, beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "catalogue", "catalogue.json");

    /// <summary>1 easy, 2 medium, 3 hard, 4 world class.</summary>
    public const int MIN_DIFFICULTY = 1;
    /// <summary>
    /// Both bounds are inclusive: readMoves accepts 1 and 4, refuses 0 and 5, and quotes both
    /// constants in its message.
    /// </summary>
    public const int MAX_DIFFICULTY = 4;

    /// <summary>
    /// These four lists only say which names checkFields lets through; whether a field is required
    /// is decided where it is read. A new field therefore needs an entry here as well as a read, or
    /// every file using it is refused.
    /// </summary>
    private static readonly string[] _rootFields = ["moves", "categories", "sections"];
    private static readonly string[] _moveFields = ["animationName", "displayName", "buttonName", "difficulty", "hinttext", "models", "viewTurn"];
    private static readonly string[] _categoryFields = ["name", "moves"];
    private static readonly string[] _sectionFields = ["sectionName", "categories"];

    /// <summary>
    /// Only comments are relaxed. A trailing comma is still a JSON error, since the options leave
    /// that default alone.
    /// </summary>
    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static CategoriesAccessor LoadShipped() => Load(ShippedPath);

    public static CategoriesAccessor Load(string path)
    {
        // Messages carry only the file name, without its folder.
        string source = Path.GetFileName(path);
        string json;
        try
        {
            // A missing file or folder also arrives as an IOException and is wrapped below. An
            // empty path throws ArgumentException instead, which passes to the caller unwrapped.
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{source}: cannot be read: {ex.Message}", ex);
        }
        return Parse(json, source);
    }

    /// <summary>Builds the catalogue from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static CategoriesAccessor Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _jsonOptions);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            throw new CatalogueException($"{source}: invalid JSON at line {line}: {withoutPosition(ex.Message)}", ex);
        }

        // The elements read from the document's memory, so it must stay open until build returns.
        // The result outlives it because the readers pass on only strings and numbers, no
        // JsonElement.
        using (document)
        {
            // Reading an element as the wrong kind throws InvalidOperationException too, and would
            // be reported here as bad Unicode. That is why the readers test ValueKind before each
            // typed read.
            try
            {
                return build(document.RootElement, source);
            }
            catch (InvalidOperationException ex)
            {
                // A string escape that is no valid UTF-16 (a lone surrogate) cannot become text.
                throw new CatalogueException($"{source}: holds text that is not valid Unicode (a lone surrogate \\u escape)", ex);
            }
        }
    }

    private static CategoriesAccessor build(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new CatalogueException($"{source}: the top level must be an object");
        checkFields(root, _rootFields, source);

        List<MoveData> moves = readMoves(requireArray(root, "moves", source), source);
        // Nothing is overwritten here, as readMoves has refused repeated ids under the same
        // ordinal comparison. "jab" and "Jab" are two different moves.
        var movesById = new Dictionary<string, MoveData>(StringComparer.Ordinal);
        foreach (MoveData move in moves)
            movesById[move.animationName] = move;

        // Membership goes by object identity, which works because movesById hands out the very
        // instances held in the moves list. readCategories fills this set as it goes.
        var listedMoves = new HashSet<MoveData>(ReferenceEqualityComparer.Instance);
        List<CategoryData> categories = readCategories(requireArray(root, "categories", source), movesById, listedMoves, source);
        // This can run only after all categories are read. It walks the moves in file order, so
        // the first unlisted one is named.
        foreach (MoveData move in moves)
        {
            if (!listedMoves.Contains(move))
                throw new CatalogueException($"{source}: move \"{move.animationName}\": listed in no category");
        }

        var categoriesByName = new Dictionary<string, CategoryData>(StringComparer.Ordinal);
        foreach (CategoryData category in categories)
            categoriesByName[category.name] = category;

        var accessor = new CategoriesAccessor();
        // readSections returns a finished list, so a broken section throws before any section is
        // added.
        foreach (SectionData section in readSections(requireArray(root, "sections", source), categoriesByName, source))
            accessor.AddSection(section);
        // Setup receives all categories in file order, including those that no section lists.
        accessor.Setup(categories);
        // A category in no section is an authoring slip, not a reason to refuse the catalogue.
        accessor.CheckAllCategoriesAssigned();
        return accessor;
    }

    /// <summary>
    /// Returns the moves in file order. An empty array gives an empty list, not an error.
    /// </summary>
    private static List<MoveData> readMoves(JsonElement array, string source)
    {
        var moves = new List<MoveData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement entry in array.EnumerateArray())
        {
            // Must come before checkFields: it refuses an entry that is not an object, which could
            // not be enumerated.
            string where = entryContext(entry, "moves", index, "move", "animationName", source);
            checkFields(entry, _moveFields, $"{source}: {where}");

            string id = requireName(entry, "animationName", where, source);
            if (!isIdentifier(id))
                throw new CatalogueException($"{source}: {where}: \"animationName\" may hold only letters, digits, \"_\" and \"-\"");
            if (!seen.Add(id))
                throw new CatalogueException($"{source}: {where}: duplicate animationName");

            // Unlike the id, the plain strings may be empty; only a missing field or another JSON
            // kind is refused.
            string displayName = requireString(entry, "displayName", where, source);
            string buttonName = requireString(entry, "buttonName", where, source);
            int difficulty = requireInt(entry, "difficulty", where, source);
            if (difficulty is < MIN_DIFFICULTY or > MAX_DIFFICULTY)
                throw new CatalogueException($"{source}: {where}: \"difficulty\" must be {MIN_DIFFICULTY} to {MAX_DIFFICULTY}, not {difficulty}");
            string hinttext = requireString(entry, "hinttext", where, source);
            string models = requireString(entry, "models", where, source);
            float? viewTurn = optionalTurn(entry, "viewTurn", where, source);
            try
            {
                // The model names are judged while the move is set up. The catch below adds the
                // file and entry, which that exception is not given here. A null viewTurn means
                // the file sets none.
                moves.Add(new MoveData().Setup(id, displayName, buttonName, difficulty, models, hinttext).WithView(viewTurn));
            }
            catch (UnknownAnimationModelException ex)
            {
                throw new CatalogueException($"{source}: {where}: unknown model name \"{ex.ModelName}\"", ex);
            }
            index++;
        }
        return moves;
    }

    /// <summary>
    /// Besides returning the categories, this adds each move it meets to the caller's listedMoves,
    /// on which the check for unlisted moves rests.
    /// </summary>
    private static List<CategoryData> readCategories(JsonElement array, Dictionary<string, MoveData> movesById,
        HashSet<MoveData> listedMoves, string source)
    {
        var categories = new List<CategoryData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement entry in array.EnumerateArray())
        {
            string where = entryContext(entry, "categories", index, "category", "name", source);
            checkFields(entry, _categoryFields, $"{source}: {where}");

            string name = requireName(entry, "name", where, source);
            if (!seen.Add(name))
                throw new CatalogueException($"{source}: {where}: duplicate name");

            CategoryData category = new CategoryData().Setup(name);
            // A set beside the list: a search of the list per move makes large categories quadratic.
            var inCategory = new HashSet<MoveData>(ReferenceEqualityComparer.Instance);
            foreach (string id in requireNameList(entry, "moves", where, source))
            {
                if (!movesById.TryGetValue(id, out MoveData? move))
                    throw new CatalogueException($"{source}: {where}: unknown move \"{id}\"");
                // The set is new for each category, so "jab" may stand in both "Punches" and
                // another category, but twice in "Punches" throws.
                if (!inCategory.Add(move))
                    throw new CatalogueException($"{source}: {where}: move \"{id}\" listed twice");
                // The shared instance is added, not a copy: a move in two categories is one
                // object, and a change to it shows in both.
                category.moves.Add(move);
                listedMoves.Add(move);
            }
            categories.Add(category);
            index++;
        }
        return categories;
    }

    /// <summary>
    /// Categories are resolved by exact name to the instances already built. As inSection starts
    /// afresh for each section, one category may stand in several.
    /// </summary>
    private static List<SectionData> readSections(JsonElement array, Dictionary<string, CategoryData> categoriesByName, string source)
    {
        var sections = new List<SectionData>();
        int index = 0;
        foreach (JsonElement entry in array.EnumerateArray())
        {
            string where = entryContext(entry, "sections", index, "section", "sectionName", source);
            checkFields(entry, _sectionFields, $"{source}: {where}");

            SectionData section = new SectionData().Setup(requireName(entry, "sectionName", where, source));
            var inSection = new HashSet<CategoryData>(ReferenceEqualityComparer.Instance);
            foreach (string name in requireNameList(entry, "categories", where, source))
            {
                if (!categoriesByName.TryGetValue(name, out CategoryData? category))
                    throw new CatalogueException($"{source}: {where}: unknown category \"{name}\"");
                if (!inSection.Add(category))
                    throw new CatalogueException($"{source}: {where}: category \"{name}\" listed twice");
                section.categories.Add(category);
            }
            sections.Add(section);
            index++;
        }
        return sections;
    }

    /// <summary>How errors name an entry: by its name when it has a usable one, else by its position.</summary>
    private static string entryContext(JsonElement entry, string listName, int index, string kind, string nameField, string source)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new CatalogueException($"{source}: {listName}[{index}]: must be an object");
        // The position counts from zero: a third move without a usable name is reported as
        // moves[2], one with a name as move "jab".
        if (entry.TryGetProperty(nameField, out JsonElement name) && name.ValueKind == JsonValueKind.String
            && name.GetString() is { Length: > 0 } text)
            return $"{kind} \"{text}\"";
        return $"{listName}[{index}]";
    }

    private static void checkFields(JsonElement obj, string[] allowed, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            // The comparison is case-sensitive. A misspelt optional field such as "viewturn" would
            // otherwise be ignored without a word.
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw new CatalogueException($"{where}: unknown field \"{property.Name}\"");
            // TryGetProperty returns the last of several equal names, so without this check an
            // earlier value would be lost silently.
            if (!seen.Add(property.Name))
                throw new CatalogueException($"{where}: field \"{property.Name}\" given twice");
        }
    }

    private static JsonElement requireArray(JsonElement root, string field, string source)
    {
        if (!root.TryGetProperty(field, out JsonElement value))
            throw new CatalogueException($"{source}: missing field \"{field}\"");
        if (value.ValueKind != JsonValueKind.Array)
            throw new CatalogueException($"{source}: \"{field}\" must be a list");
        return value;
    }

    /// <summary>
    /// A field set to JSON null counts as present here and is refused by the caller's kind check.
    /// </summary>
    private static JsonElement require(JsonElement entry, string field, string where, string source)
    {
        if (!entry.TryGetProperty(field, out JsonElement value))
            throw new CatalogueException($"{source}: {where}: missing field \"{field}\"");
        return value;
    }

    private static string requireString(JsonElement entry, string field, string where, string source)
    {
        JsonElement value = require(entry, field, where, source);
        if (value.ValueKind != JsonValueKind.String)
            throw new CatalogueException($"{source}: {where}: \"{field}\" must be a string");
        // GetString gives null only for JSON null, which the kind check has ruled out.
        return value.GetString()!;
    }

    private static string requireName(JsonElement entry, string field, string where, string source)
    {
        string name = requireString(entry, field, where, source);
        if (name.Length == 0)
            throw new CatalogueException($"{source}: {where}: \"{field}\" must not be empty");
        return name;
    }

    private static int requireInt(JsonElement entry, string field, string where, string source)
    {
        JsonElement value = require(entry, field, where, source);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which exceeds an int.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw new CatalogueException($"{source}: {where}: \"{field}\" must be a whole number");
        return number;
    }

    /// <summary>
    /// Null stands for an absent field only; an explicit JSON null is refused. Both ends are
    /// allowed, so -180 and 180 pass and 180.5 fails. An oversized number such as 1e999 is refused
    /// too, even where it reads as infinity.
    /// </summary>
    private static float? optionalTurn(JsonElement entry, string field, string where, string source)
    {
        if (!entry.TryGetProperty(field, out JsonElement value)) return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float degrees) || !float.IsFinite(degrees)
            || degrees < -180f || degrees > 180f)
            throw new CatalogueException($"{source}: {where}: \"{field}\" must be a number of degrees from -180 to 180");
        return degrees;
    }

    /// <summary>
    /// Keeps file order and leaves repeated or unknown names to the caller, which can name them in
    /// its error. An empty list is accepted, and an empty string fails the caller's lookup because
    /// no move or category has an empty name.
    /// </summary>
    private static List<string> requireNameList(JsonElement entry, string field, string where, string source)
    {
        JsonElement value = require(entry, field, where, source);
        if (value.ValueKind != JsonValueKind.Array)
            throw new CatalogueException($"{source}: {where}: \"{field}\" must be a list");
        var names = new List<string>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new CatalogueException($"{source}: {where}: \"{field}\" must hold only names (strings)");
            names.Add(item.GetString()!);
        }
        return names;
    }

    // The id travels unencoded in deep links, comma-joined in the favourites text and in object names.
    private static bool isIdentifier(string id)
    {
        // "jab_2" passes, while a blank, a comma or an accented letter fails. An empty id would
        // pass the loop, so requireName has to run first.
        foreach (char c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
                return false;
        }
        return true;
    }

    // The exception's own text ends with a zero-based position that would contradict the line we print.
    private static string withoutPosition(string message)
    {
        // Everything from the first " LineNumber:" on is cut off; a message without that marker is
        // returned whole.
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }
}
