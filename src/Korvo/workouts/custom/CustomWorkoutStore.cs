using System.Text;
using System.Text.Json;
using Korvo.Catalogue;
using Korvo.Core;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// The workouts a user builds, one file each in the "workouts" folder of the persistent data folder, in the
/// shipped workouts' format and checked by the same loader. A file that fails the check is moved aside (its name
/// gains ".damaged", never overwritten) with a warning naming its problems, and the others load as usual.
/// Files are replaced whole: written to a temporary file, flushed and moved over the old one.
/// </summary>
public sealed class CustomWorkoutStore
{
    public const string FOLDER = "workouts";
    public const string ID_PREFIX = "custom-";
    public const string DAMAGED_SUFFIX = ".damaged";

    private readonly string _folder;
    private readonly CategoriesAccessor _catalogue;
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);

    public CustomWorkoutStore(string persistentDataPath, CategoriesAccessor catalogue)
    {
        _folder = Path.Combine(persistentDataPath, FOLDER);
        _catalogue = catalogue;
    }

    public string Folder => _folder;

    /// <summary>What was wrong with each file moved aside at the last load.</summary>
    public List<string> Problems { get; } = new();

    public bool IsCustom(TrainingProgramsData workout) => _ids.Contains(workout.id);

    /// <summary>Adds every sound stored workout after the shipped ones, by name (an id the shipped use is a damaged file too).</summary>
    public void LoadInto(TPsAccessor workouts)
    {
        Problems.Clear();
        _ids.Clear();
        if (!Directory.Exists(_folder)) return;
        var files = Directory.GetFiles(_folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var loaded = new List<TrainingProgramsData>();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            string? problem;
            try
            {
                var workout = WorkoutLoader.Parse([(name, File.ReadAllText(file))], _catalogue).trainingPrograms[0];
                problem = _ids.Contains(workout.id) || workouts.trainingPrograms.Any(w => w.id == workout.id) ? $"{name}: id \"{workout.id}\" is already used" : null;
                if (problem is null)
                {
                    loaded.Add(workout);
                    _ids.Add(workout.id);
                    continue;
                }
            }
            catch (WorkoutException e) { problem = e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"{name}: cannot be read: {e.Message}"; }
            moveAside(file, problem);
        }
        loaded.Sort(ListOrder);
        workouts.trainingPrograms.AddRange(loaded);
    }

    /// <summary>The user's workouts are listed by name (case aside), then by id.</summary>
    public static int ListOrder(TrainingProgramsData a, TrainingProgramsData b)
    {
        var byName = string.Compare(a.name, b.name, StringComparison.OrdinalIgnoreCase);
        return byName != 0 ? byName : string.CompareOrdinal(a.id, b.id);
    }

    /// <summary>Stores a workout (a new one or a changed one); false, with a warning, when the disk refuses.</summary>
    public bool Save(TrainingProgramsData workout)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var path = pathOf(workout.id);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(ToJson(workout)));
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            _ids.Add(workout.id);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TarselLog.LogWarning("The workout \"" + workout.name + "\" cannot be saved: " + e.Message);
            return false;
        }
    }

    public bool Delete(TrainingProgramsData workout)
    {
        if (!_ids.Contains(workout.id)) return false;
        try
        {
            File.Delete(pathOf(workout.id));
            _ids.Remove(workout.id);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TarselLog.LogWarning("The workout \"" + workout.name + "\" cannot be deleted: " + e.Message);
            return false;
        }
    }

    /// <summary>A fresh id that no stored file has.</summary>
    public string NewId()
    {
        while (true)
        {
            var id = ID_PREFIX + Guid.NewGuid().ToString("N")[..12];
            if (!File.Exists(pathOf(id))) return id;
        }
    }

    /// <summary>A fresh id made of the name's letters and digits ("custom-quick-jabs", then "-2"), so the file says whose it is; random when the name has none.</summary>
    public string NewId(string name)
    {
        var slug = new StringBuilder();
        foreach (var c in name.Trim().ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
            if (slug.Length >= 32) break;
        }
        var stem = slug.ToString().Trim('-');
        if (stem.Length == 0) return NewId();
        var id = ID_PREFIX + stem;
        for (var n = 2; File.Exists(pathOf(id)) || _ids.Contains(id); n++) id = $"{ID_PREFIX}{stem}-{n}";
        return id;
    }

    /// <summary>The same steps under a new id, named as a copy (or <paramref name="name"/>).</summary>
    public TrainingProgramsData Duplicate(TrainingProgramsData workout, string? name = null) =>
        new(NewId(name ?? workout.name + " (copy)"), name ?? workout.name + " (copy)", workout.difficulty, workout.description, workout.RoundEntries.Select(copy),
            rounds: workout.Rounds, roundRest: workout.RoundRest);

    private static TPMoveData copy(TPMoveData m) => m.isBreak ? TPMoveData.Break(m.duration) : TPMoveData.Move(m.move!, m.duration);

    /// <summary>The workout in the format the loader reads.</summary>
    public static string ToJson(TrainingProgramsData workout)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("id", workout.id);
            json.WriteString("name", workout.name);
            json.WriteNumber("difficulty", workout.difficulty);
            json.WriteString("description", workout.description);
            if (workout.Rounds > 1)
            {
                json.WriteNumber("rounds", workout.Rounds);
                json.WriteNumber("roundRest", workout.RoundRest);
            }
            json.WriteStartArray("entries");
            foreach (var entry in workout.RoundEntries)
            {
                json.WriteStartObject();
                if (entry.isBreak) json.WriteNumber("break", entry.duration);
                else
                {
                    json.WriteString("move", entry.move?.animationName ?? "");
                    json.WriteNumber("duration", entry.duration);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private string pathOf(string id) => Path.Combine(_folder, id + ".json");

    private void moveAside(string file, string problem)
    {
        Problems.Add(problem);
        var aside = file + DAMAGED_SUFFIX;
        for (var n = 2; File.Exists(aside); n++) aside = file + DAMAGED_SUFFIX + n;
        try
        {
            File.Move(file, aside);
            TarselLog.LogWarning("A stored workout was damaged and is kept as " + Path.GetFileName(aside) + ": " + problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TarselLog.LogWarning("A stored workout is damaged and cannot be moved aside (" + e.Message + "): " + problem);
        }
    }
}
