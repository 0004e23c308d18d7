/*
 * Turns the JSON text of the ad settings into fill rates, adapter names and house ads. Load takes
 * the text from the content folder and Parse takes it directly; both hand it to read, which checks
 * it and fills the three properties. Nothing here writes the properties after that, so one
 * instance can serve concurrent requests. A format is looked up by its exact, case-sensitive name.
 */
using System.Text.Json;
using Korvo.Wire;

namespace Korvo.Services.Ads;

/// <summary>A house ad as configured, with the keywords it is chosen for.</summary>
public sealed record HouseAd(HouseAdCreative Creative, IReadOnlyList<string> Keywords);

/// <summary>The ad settings of a node: fill rate and adapter per format, and the house ads, read from the content folder.</summary>
public sealed class AdFillSettings
{
    public const string FILE = "ads.json";

    public IReadOnlyDictionary<string, double> FillRates { get; private set; } = new Dictionary<string, double>();
    public IReadOnlyDictionary<string, string> Adapters { get; private set; } = new Dictionary<string, string>();
    public IReadOnlyList<HouseAd> Ads { get; private set; } = [];

    /// <summary>
    /// A format without a rate gets 0, which HouseAdPicker answers with no fill, so a format must
    /// be listed to show ads. With a rate of 0.25, a draw of 0.2 fills and a draw of 0.25 does not.
    /// </summary>
    public double FillRate(string format) => FillRates.TryGetValue(format, out var rate) ? rate : 0d;

    /// <summary>
    /// The fallback name keeps the adapter filled in for a format that has none configured, in
    /// no-fill answers too.
    /// </summary>
    public string Adapter(string format) => Adapters.TryGetValue(format, out var name) ? name : "HouseAdapter";

    /// <summary>Reads the settings; a missing file leaves no ads (every request answers no fill), a damaged one is an error.</summary>
    public static AdFillSettings Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FILE);
        var settings = new AdFillSettings();
        if (!File.Exists(path)) return settings;
        settings.read(File.ReadAllText(path), path);
        return settings;
    }

    /// <summary>
    /// The source name stands where Load gives the path, so error messages read "ad settings: ...".
    /// </summary>
    public static AdFillSettings Parse(string json) { var s = new AdFillSettings(); s.read(json, "ad settings"); return s; }

    private void read(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            var rates = new Dictionary<string, double>(StringComparer.Ordinal);
            // Each of the three sections may be absent and then stays empty; without "creatives"
            // there is no ad to serve.
            if (root.TryGetProperty("fillRates", out var r))
                foreach (var p in r.EnumerateObject())
                {
                    var rate = p.Value.GetDouble();
                    // Both ends are allowed: 0 gives no fill and 1 fills without a draw once there
                    // are ads, while 1.5 is refused. The exception is not among the types caught
                    // below, so its message reaches the caller unwrapped.
                    if (!(rate >= 0d && rate <= 1d)) throw new InvalidDataException($"{source}: the fill rate of '{p.Name}' must lie between 0 and 1.");
                    rates[p.Name] = rate;
                }
            var adapters = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("adapters", out var a))
                foreach (var p in a.EnumerateObject()) adapters[p.Name] = p.Value.GetString() ?? "";
            var ads = new List<HouseAd>();
            if (root.TryGetProperty("creatives", out var c))
                foreach (var item in c.EnumerateArray())
                {
                    // An absent member throws KeyNotFoundException and a number
                    // InvalidOperationException, both wrapped below; only an explicit null reaches
                    // the message here.
                    string text(string name) => item.GetProperty(name).GetString() ?? throw new InvalidDataException($"{source}: '{name}' is missing.");
                    // An ad without keywords is valid: it cannot be matched to a request, but is
                    // still served when its turn comes.
                    var keywords = item.TryGetProperty("keywords", out var k) ? k.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : [];
                    var creative = new HouseAdCreative(text("title"), text("text"), text("background"), text("foreground"), text("accent"), text("clickUrl"),
                        item.TryGetProperty("imageUrl", out var image) ? image.GetString() : null);
                    ads.Add(new HouseAd(creative, keywords));
                }
            // Assigned only after the whole text has been read, so a fault half-way leaves the
            // properties at their empty defaults.
            FillRates = rates;
            Adapters = adapters;
            Ads = ads;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Brings bad syntax, missing members and values of the wrong kind under one exception
            // type that names the source, and keeps the cause as the inner exception.
            throw new InvalidDataException($"{source} is not valid: {e.Message}", e);
        }
    }
}
