/*
 * Keeps a session's options as one integer per key in the stored preferences. Load and Save share
 * the keys, and ComboSetupPanel calls Load when it opens and Save when a session is started. Save
 * writes the values as given; the bounds are applied on reading.
 */
using Korvo.Engine.Storage;

namespace Korvo.Training.Combo;

/// <summary>The combo caller's last choices in the stored preferences, read back inside their bounds.</summary>
public static class ComboChoices
{
    public const string STYLE = "comboStyle";
    public const string DEFENCES = "comboDefences";
    public const string DIFFICULTY = "comboDifficulty";
    public const string ROUND = "comboRoundSeconds";
    public const string REST = "comboRestSeconds";
    public const string ROUNDS = "comboRounds";
    public const string SEED = "comboSeed";

    /// <summary>The stored choices; a first start takes the defaults with a new seed.</summary>
    public static ComboOptions Load(IStoredPreferences preferences)
    {
        var d = ComboOptions.Default;
        // Clamped comes last because stored integers are cast unchecked: a style of 7 becomes
        // Boxing and a round of 1000 s becomes 600. A drawn seed is not stored here, so until the
        // first Save each Load draws again.
        return new ComboOptions(
            (ComboStyle)preferences.GetInt(STYLE, (int)d.Style),
            preferences.GetInt(DEFENCES, d.Defences ? 1 : 0) == 1,
            (ComboDifficulty)preferences.GetInt(DIFFICULTY, (int)d.Difficulty),
            preferences.GetInt(ROUND, d.RoundSeconds),
            preferences.GetInt(REST, d.RestSeconds),
            preferences.GetInt(ROUNDS, d.Rounds),
            preferences.HasKey(SEED) ? preferences.GetInt(SEED) : ComboOptions.NewSeed()).Clamped();
    }

    public static void Save(IStoredPreferences preferences, ComboOptions options)
    {
        preferences.SetInt(STYLE, (int)options.Style);
        preferences.SetInt(DEFENCES, options.Defences ? 1 : 0);
        preferences.SetInt(DIFFICULTY, (int)options.Difficulty);
        preferences.SetInt(ROUND, options.RoundSeconds);
        preferences.SetInt(REST, options.RestSeconds);
        preferences.SetInt(ROUNDS, options.Rounds);
        preferences.SetInt(SEED, options.Seed);
        preferences.Save();
    }
}
