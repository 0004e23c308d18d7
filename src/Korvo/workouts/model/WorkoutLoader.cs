/*
 * Turns JSON texts into TrainingProgramsData objects, all or nothing. LoadShipped supplies the
 * folder, LoadFolder reads its files in a fixed order, and Parse builds one workout per text
 * through read and readEntry, which look moves up in the catalogue. One list of problems travels
 * through these calls: a check that fails adds a line and carries on or returns null, so a single
 * run can report mistakes from several files. Parse throws at its end if the list holds anything;
 * otherwise it returns the workouts in source order.
 */
using System.Text.Json;
using Korvo.Catalogue;
using Korvo.Viewer;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// Reads the workouts shipped with the app: every <c>*.json</c> file of <c>assets/workouts</c> holds one workout (listed
/// in the order of the file names),
/// its entries naming catalogue moves by their <c>animationName</c>:
/// <code>
/// { "id": "boxing-basics", "name": "Boxing Basics", "difficulty": 1, "description": "...",
///   "entries": [ { "move": "jab", "duration": 30 }, { "break": 60 }, { "move": "cross", "duration": 30 } ] }
/// </code>
/// A workout may repeat its entries: <c>"rounds": 3</c> (1 to <see cref="MAX_ROUNDS"/>) with <c>"roundRest": 60</c> seconds
/// of rest between rounds (0 to <see cref="MAX_BREAK_SECONDS"/>, none when left out). Comments are allowed. Every problem of every file is collected and reported together, each with its
/// file and entry, in one <see cref="WorkoutException"/>.
/// </summary>
public static class WorkoutLoader
{
    /// <summary>
    /// Inclusive, like the two limits below: a move of 600 s is accepted, one of 601 s is refused.
    /// </summary>
    public const int MAX_MOVE_SECONDS = 600;
    /// <summary>
    /// Caps both a break entry, which needs at least 1 s, and the rest between rounds, which may be
    /// 0.
    /// </summary>
    public const int MAX_BREAK_SECONDS = 300;
    /// <summary>
    /// Bounds the expanded list too, since TrainingProgramsData copies the entries once per round:
    /// 10 entries in 20 rounds with a rest become 200 + 19 = 219.
    /// </summary>
    public const int MAX_ROUNDS = 20;

    /// <summary>
    /// Matching is case-sensitive, so "Rounds" is refused as unknown. A field newly read in read()
    /// must be added here as well, or each file using it fails.
    /// </summary>
    private static readonly HashSet<string> _workoutFields = ["id", "name", "difficulty", "description", "entries", "rounds", "roundRest"];
    private static readonly JsonDocumentOptions _jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Built from the application's base directory, so the result does not depend on the current
    /// working directory.
    /// </summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "workouts");

    /// <summary>The move played as every workout's warm-up.</summary>
    public static MoveData WarmupMove() => new MoveData().Setup(Workouts.WARMUP_TITLE, Workouts.WARMUP_TITLE, Workouts.WARMUP_TITLE, 1,
        nameof(AnimationModel.FIGHTER1), "Light, quick and springy: arms up as the feet go out.");

    public static TPsAccessor LoadShipped(CategoriesAccessor catalogue) => LoadFolder(ShippedFolder, catalogue);

    /// <summary>
    /// A missing folder throws at once, as there is nothing else to collect; a file that cannot be
    /// read only adds a problem, and the remaining files are still parsed.
    /// </summary>
    public static TPsAccessor LoadFolder(string folder, CategoriesAccessor catalogue)
    {
        if (!Directory.Exists(folder)) throw new WorkoutException($"{folder}: the workouts folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, and this order becomes the order of the workouts. Ordinal
        // comparison goes character by character, so "10.json" comes before "2.json".
        Array.Sort(files, StringComparer.Ordinal);
        var sources = new List<(string Name, string Json)>();
        var problems = new List<string>();
        foreach (var file in files)
        {
            try { sources.Add((Path.GetFileName(file), File.ReadAllText(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{Path.GetFileName(file)}: cannot be read: {e.Message}");
            }
        }
        return Parse(sources, catalogue, problems);
    }

    /// <summary>Builds the workouts from (file name, JSON text) pairs, in the given order.</summary>
    public static TPsAccessor Parse(IEnumerable<(string Name, string Json)> sources, CategoriesAccessor catalogue, List<string>? problems = null)
    {
        // A list passed in may already hold problems, such as unreadable files. They count towards
        // the final throw even if each source here parses.
        problems ??= new List<string>();
        var accessor = new TPsAccessor();
        // Maps each accepted id to the file that claimed it, so that a clash can name both files.
        // Ids differing only in case count as different.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (source, json) in sources)
        {
            JsonDocument document;
            try { document = JsonDocument.Parse(json, _jsonOptions); }
            catch (JsonException e)
            {
                problems.Add($"{source}: invalid JSON at line {(e.LineNumber ?? 0) + 1}");
                continue;
            }
            // The document can be disposed after each round because the workout keeps only strings
            // and numbers taken out of it, no JsonElement.
            using (document)
            {
                TrainingProgramsData? workout;
                try { workout = read(document.RootElement, source, catalogue, problems); }
                catch (InvalidOperationException)
                {
                    // A string escape that is no valid UTF-16 (a lone surrogate) cannot become text.
                    problems.Add($"{source}: holds text that is not valid Unicode (a lone surrogate \\u escape)");
                    continue;
                }
                // read has already reported why. The id of a rejected workout is not registered,
                // so a clash with it shows up only once that workout is valid.
                if (workout is null) continue;
                if (ids.TryGetValue(workout.id, out var other))
                {
                    problems.Add($"{source}: id \"{workout.id}\" is already used by {other}");
                    continue;
                }
                ids[workout.id] = source;
                accessor.trainingPrograms.Add(workout);
            }
        }
        // An empty result gets its own message only when nothing else went wrong; otherwise the
        // listed problems already explain it.
        if (problems.Count == 0 && accessor.trainingPrograms.Count == 0) problems.Add("no workouts were found");
        if (problems.Count > 0) throw new WorkoutException("The workouts have problems:\n" + string.Join("\n", problems));
        return accessor;
    }

    /// <summary>
    /// Checks one file as far as possible before giving up, so a bad name does not hide a bad
    /// entry. Returns null if this file added at least one problem.
    /// </summary>
    private static TrainingProgramsData? read(JsonElement root, string source, CategoriesAccessor catalogue, List<string> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{source}: the top level must be an object");
            return null;
        }
        // The list is shared between files, so only its growth from here on tells whether this one
        // is at fault.
        var before = problems.Count;
        foreach (var property in root.EnumerateObject())
            if (!_workoutFields.Contains(property.Name)) problems.Add($"{source}: unknown field \"{property.Name}\"");

        var id = text(root, "id", source, problems);
        if (id is not null && !isIdentifier(id)) problems.Add($"{source}: \"id\" may hold only letters, digits, \"_\" and \"-\"");
        var name = text(root, "name", source, problems);
        var description = text(root, "description", source, problems, allowEmpty: true);
        var difficulty = number(root, "difficulty", source, problems);
        // A null difficulty matches neither comparison, so a missing number, already reported by
        // number(), does not get a second message. The range checks on rounds, roundRest and
        // duration rely on the same rule.
        if (difficulty is < 1 or > 3) problems.Add($"{source}: \"difficulty\" must be 1 (easy), 2 (medium) or 3 (hard)");

        var rounds = optionalNumber(root, "rounds", 1, source, problems);
        if (rounds is < 1 or > MAX_ROUNDS) problems.Add($"{source}: \"rounds\" must be a whole number from 1 to {MAX_ROUNDS}");
        var roundRest = optionalNumber(root, "roundRest", 0, source, problems);
        if (roundRest is < 0 or > MAX_BREAK_SECONDS) problems.Add($"{source}: \"roundRest\" must be whole seconds from 0 to {MAX_BREAK_SECONDS}");

        var entries = new List<TPMoveData>();
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{source}: \"entries\" must be a list");
        }
        else
        {
            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // Entries are numbered from 1 in messages. The index also advances past rejected
                // entries, so later numbers still match the file.
                var parsed = readEntry(entry, $"{source}: entry {index + 1}", catalogue, problems);
                if (parsed is not null) entries.Add(parsed);
                index++;
            }
            if (index == 0) problems.Add($"{source}: \"entries\" is empty");
            // With the warm-up switched off the first step must be a move: the start announces it.
            else if (entries.Count > 0 && entries[0].isBreak) problems.Add($"{source}: entry 1: a workout must begin with a move, not a break");
        }
        if (problems.Count > before) return null;
        // The null-forgiving marks hold because text, number and optionalNumber add a problem
        // whenever they return null, and the check above has then already left. No duration is
        // passed, so that property stays 0.
        return new TrainingProgramsData(id!, name!, difficulty!.Value, description!, entries, rounds: rounds!.Value, roundRest: roundRest!.Value);
    }

    /// <summary>
    /// Returns null for an entry that cannot be built. A stray field adds a problem yet may still
    /// yield an entry; the problem alone makes read reject the workout.
    /// </summary>
    private static TPMoveData? readEntry(JsonElement entry, string where, CategoriesAccessor catalogue, List<string> problems)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: must be an object");
            return null;
        }
        // The presence of "break" decides the kind of entry: one holding both "break" and "move"
        // is treated as a break, and "move" is reported as out of place.
        if (entry.TryGetProperty("break", out var brk))
        {
            foreach (var property in entry.EnumerateObject())
                if (property.Name != "break") problems.Add($"{where}: a break takes only \"break\" (its seconds), not \"{property.Name}\"");
            // TryGetInt32 fails on a fraction or a number beyond the int range, so 1.5 gets the
            // same message as 0 or 301.
            if (brk.ValueKind != JsonValueKind.Number || !brk.TryGetInt32(out var seconds) || seconds < 1 || seconds > MAX_BREAK_SECONDS)
            {
                problems.Add($"{where}: \"break\" must be whole seconds from 1 to {MAX_BREAK_SECONDS}");
                return null;
            }
            return TPMoveData.Break(seconds);
        }
        foreach (var property in entry.EnumerateObject())
            if (property.Name is not ("move" or "duration")) problems.Add($"{where}: unknown field \"{property.Name}\"");
        var id = text(entry, "move", where, problems);
        var duration = number(entry, "duration", where, problems);
        if (duration is < 1 or > MAX_MOVE_SECONDS) problems.Add($"{where}: \"duration\" must be whole seconds from 1 to {MAX_MOVE_SECONDS}");
        MoveData? move = null;
        if (id is not null)
        {
            move = catalogue.FindMove(id);
            if (move is null) problems.Add($"{where}: unknown move \"{id}\"");
        }
        // The range is tested again because an out-of-range duration was reported above but still
        // has a value.
        if (move is null || duration is not (>= 1 and <= MAX_MOVE_SECONDS)) return null;
        return TPMoveData.Move(move, duration.Value);
    }

    /// <summary>
    /// A missing field and one of the wrong type get the same message. Text comes back untrimmed;
    /// trimming serves only to detect blanks, which allowEmpty lets through.
    /// </summary>
    private static string? text(JsonElement obj, string field, string where, List<string> problems, bool allowEmpty = false)
    {
        if (!obj.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
        {
            problems.Add($"{where}: \"{field}\" must be a text");
            return null;
        }
        var s = value.GetString()!;
        if (!allowEmpty && s.Trim().Length == 0)
        {
            problems.Add($"{where}: \"{field}\" must not be empty");
            return null;
        }
        return s;
    }

    private static int? number(JsonElement obj, string field, string where, List<string> problems)
    {
        if (!obj.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
        {
            problems.Add($"{where}: \"{field}\" must be a whole number");
            return null;
        }
        return n;
    }

    /// <summary>
    /// Only an absent field takes the default. One that is present but null or of another type goes
    /// through number() and is reported.
    /// </summary>
    private static int? optionalNumber(JsonElement obj, string field, int absent, string where, List<string> problems) =>
        obj.TryGetProperty(field, out _) ? number(obj, field, where, problems) : absent;

    /// <summary>
    /// Accepts ASCII only, so accented letters and spaces fail, as does an empty id.
    /// </summary>
    private static bool isIdentifier(string id)
    {
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return id.Length > 0;
    }
}
