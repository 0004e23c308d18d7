using System.Text.Json;

namespace Korvo.Core;

/// <summary>
/// The graphics renderers, by the name their driver gives, on which the start-up switches its heavier
/// pieces off: assets/settings/graphics-devices.json beside the program, a JSON object whose
/// "unsupportedGraphicsDeviceNames" is an array of texts. A missing or damaged file lists none.
/// </summary>
public static class UnsupportedGraphicsDevices
{
    public const string FILE_NAME = "graphics-devices.json";
    public const string KEY = "unsupportedGraphicsDeviceNames";

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "settings", FILE_NAME);

    private static string[]? _shipped;

    /// <summary>The shipped list (read once).</summary>
    public static string[] Shipped() => _shipped ??= Load(ShippedPath, static message => TarselLog.Performance.LogWarning(message));

    public static string[] Load(string path, Action<string> warn)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"No graphics devices are listed as unsupported: {path} cannot be read ({e.Message}).");
            return [];
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(KEY, out var list)
                || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"it must hold an object with the array \"{KEY}\"");
            var names = new List<string>();
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String) throw new FormatException($"\"{KEY}\" must hold texts only");
                var name = entry.GetString()!.Trim();
                if (name.Length > 0) names.Add(name);
            }
            return names.ToArray();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            warn($"No graphics devices are listed as unsupported: {path} is unusable ({e.Message}).");
            return [];
        }
    }
}
