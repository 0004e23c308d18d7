using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvo.Services.News;

/// <summary>
/// The settings file beside an announcement: what its metadata block says. Keys left out of the file are left out
/// of the block, so the app keeps its own values for them (the keyword keys in particular).
/// </summary>
public sealed record NewsDocumentSettings
{
    /// <summary>The document carries an announcement to show.</summary>
    [JsonPropertyName("new_news")] public bool NewNews { get; init; } = true;

    /// <summary>Identifier of the announcement; a new one makes it new to everyone again.</summary>
    [JsonPropertyName("news_identifier")] public string Identifier { get; init; } = "";

    /// <summary>Versions of the app below this one are asked to update; none when absent.</summary>
    [JsonPropertyName("minimum_version")] public string? MinimumVersion { get; init; }

    [JsonPropertyName("kw_version")] public int? KeywordVersion { get; init; }

    [JsonPropertyName("keywords")] public string? Keywords { get; init; }

    /// <summary>Reads a settings file; <see cref="InvalidDataException"/> names the file and the fault.</summary>
    public static NewsDocumentSettings Parse(string json, string origin)
    {
        NewsDocumentSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(json, NewsSettingsJson.Default.SettingsFile)?.ToSettings();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{origin}: not a news settings object ({e.Message})", e);
        }
        if (settings is null) throw new InvalidDataException($"{origin}: not a news settings object");
        if (settings.MinimumVersion is { } minimum && NewsVersion.TryParse(minimum) is null)
        {
            throw new InvalidDataException($"{origin}: minimum_version \"{minimum}\" is not a version such as 1.2.0");
        }
        if (settings.Keywords is not null && settings.KeywordVersion is null)
        {
            throw new InvalidDataException($"{origin}: keywords need their kw_version");
        }
        return settings;
    }

    /// <summary>The metadata block's JSON for an app of <paramref name="appVersion"/>: one line, as the app reads it.</summary>
    public string MetaDataJson(string appVersion)
    {
        // Written key by key (the keys the app reads, in this order), with the serializer's own escaping.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("new_news", NewNews);
            json.WriteBoolean("upgrade_required", UpgradeRequired(appVersion));
            json.WriteString("news_identifier", Identifier);
            if (KeywordVersion is { } version) json.WriteNumber("kw_version", version);
            if (Keywords is { } keywords) json.WriteString("keywords", keywords);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Whether an app of this version must update: below the minimum; a version that does not read as one is left alone.</summary>
    public bool UpgradeRequired(string appVersion) =>
        MinimumVersion is { } minimum && NewsVersion.TryParse(appVersion) is { } app && app < NewsVersion.TryParse(minimum)!;
}

/// <summary>Reads app versions: up to four numbers, anything after a '-' or '+' (a pre-release or build tag) ignored.</summary>
public static class NewsVersion
{
    public static Version? TryParse(string text)
    {
        var cut = text.IndexOfAny(['-', '+']);
        var core = cut >= 0 ? text[..cut] : text;
        if (!Version.TryParse(core.Contains('.') ? core : core + ".0", out var version)) return null;
        return new Version(version.Major, version.Minor, Math.Max(version.Build, 0), Math.Max(version.Revision, 0));
    }
}

/// <summary>The settings file's reader, generated at build: comments and trailing commas allowed, unknown keys refused.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SettingsFile))]
internal sealed partial class NewsSettingsJson : JsonSerializerContext;

/// <summary>
/// The file as the generated reader fills it: settable members, since that reader gives init-only members left out
/// of the text their type's default rather than their initial value.
/// </summary>
internal sealed class SettingsFile
{
    [JsonPropertyName("new_news")] public bool NewNews { get; set; } = true;

    [JsonPropertyName("news_identifier")] public string Identifier { get; set; } = "";

    [JsonPropertyName("minimum_version")] public string? MinimumVersion { get; set; }

    [JsonPropertyName("kw_version")] public int? KeywordVersion { get; set; }

    [JsonPropertyName("keywords")] public string? Keywords { get; set; }

    public NewsDocumentSettings ToSettings() => new()
    {
        NewNews = NewNews,
        Identifier = Identifier,
        MinimumVersion = MinimumVersion,
        KeywordVersion = KeywordVersion,
        Keywords = Keywords,
    };
}
