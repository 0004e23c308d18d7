using Korvo.Engine.Storage;

namespace Korvo.Fuzz;

/// <summary>
/// The stored preferences file as found at start. Whatever was read must survive a save: the file written
/// after a change opens again without a problem and holds the change.
/// </summary>
public sealed class PreferencesTarget : FuzzTarget
{
    private const string Probe = "fuzz.probe";

    public override string Name => "preferences";
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "\"a\":", "1", "-1", "2147483648", "1.5", "1e39", "NaN", "true", "null", "\"\\ud800\"", "\\u0000", "\uFEFF", " "];

    public override void Run(byte[] input)
    {
        var folder = Scratch(Name);
        File.WriteAllBytes(Path.Combine(folder, StoredPreferences.FileName), input);
        var problems = new List<string>();
        var preferences = StoredPreferences.Open(folder, problems.Add);
        if (preferences.ReadProblem is not null) return;
        preferences.SetString(Probe, "kept");
        if (!preferences.Save()) throw new FuzzFault("Saving failed: " + preferences.SaveProblem);
        var again = StoredPreferences.Open(folder, problems.Add);
        if (again.ReadProblem is not null || again.GetString(Probe) != "kept")
            throw new FuzzFault($"The file written after reading this one does not read back ({again.ReadProblem ?? "the change is lost"}; {string.Join("; ", problems)}).");
    }
}
