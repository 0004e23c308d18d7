namespace Korvo.Engine.Platform;

/// <summary>
/// The system's language by its English name ("English", "German", …; "Unknown" when the system names
/// none we know). Read from the locale variables, since the app runs without culture data.
/// </summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> _names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German", ["el"] = "Greek",
        ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian",
        ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian",
        ["ru"] = "Russian", ["sr"] = "Serbo-Croatian", ["hr"] = "Serbo-Croatian", ["sk"] = "Slovak", ["sl"] = "Slovenian",
        ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    public static string EnglishName() =>
        EnglishName(Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
            : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : Environment.GetEnvironmentVariable("LANG"));

    /// <summary>The English name of a locale text such as "de_DE.UTF-8"; "C" and "POSIX" are English.</summary>
    public static string EnglishName(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "Unknown";
        var code = locale.Split('_', '.', '-', '@')[0];
        if (code is "C" or "POSIX") return "English";
        return _names.TryGetValue(code, out var name) ? name : "Unknown";
    }
}
