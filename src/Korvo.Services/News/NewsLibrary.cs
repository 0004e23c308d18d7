using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Text.RegularExpressions;

namespace Korvo.Services.News;

/// <summary>One answer of the news endpoint, plain and packed, with the tag of its content.</summary>
public sealed record NewsAnswer(byte[] Plain, byte[] Gzip, string ETag);

/// <summary>
/// The announcements kept as files: content/news/{platform}/{language}.txt with its settings in
/// {language}.json. A language without a document falls back to English. Documents are read when first asked
/// for and again when a file changes, so new content needs no restart; answers are made once per app version.
/// </summary>
public sealed partial class NewsLibrary(string contentDir)
{
    public const string FOLDER = "news";
    public const string FALLBACK_LANGUAGE = "en";
    public const int MAX_DOCUMENT_BYTES = 64 * 1024;

    private readonly ConcurrentDictionary<string, Loaded> _documents = new(StringComparer.Ordinal);

    /// <summary>The answer for an app on this platform, language and version; null when there is no document.</summary>
    public NewsAnswer? Find(string platform, string language, string version)
    {
        if (!PlatformPattern().IsMatch(platform) || !LanguagePattern().IsMatch(language) || !VersionPattern().IsMatch(version)) return null;
        var loaded = load(platform, language.ToLowerInvariant()) ?? load(platform, FALLBACK_LANGUAGE);
        return loaded?.AnswerFor(version);
    }

    private Loaded? load(string platform, string language)
    {
        var folder = Path.Combine(contentDir, FOLDER, platform);
        var textPath = Path.Combine(folder, language + ".txt");
        var settingsPath = Path.Combine(folder, language + ".json");
        if (!File.Exists(textPath) || !File.Exists(settingsPath)) return null;
        var stamp = (File.GetLastWriteTimeUtc(textPath), File.GetLastWriteTimeUtc(settingsPath));
        var key = platform + "/" + language;
        if (_documents.TryGetValue(key, out var cached) && cached.Stamp == stamp) return cached;

        var text = File.ReadAllText(textPath, Encoding.UTF8);
        if (Encoding.UTF8.GetByteCount(text) > MAX_DOCUMENT_BYTES)
        {
            throw new InvalidDataException($"{textPath}: an announcement is at most {MAX_DOCUMENT_BYTES} bytes");
        }
        var settings = NewsDocumentSettings.Parse(File.ReadAllText(settingsPath), settingsPath);
        var fresh = new Loaded(stamp, text.Replace("\r\n", "\n").Trim(), settings);
        _documents[key] = fresh;
        return fresh;
    }

    /// <summary>The document as the app reads it: the markers, the announcement, the one-line metadata block.</summary>
    public static string Compose(string announcement, string metaDataJson) =>
        "~~~START~~~\n" + announcement + "\n~~META_START~~" + metaDataJson + "~~META_END~~\n~~~END~~~\n";

    private sealed class Loaded((DateTime, DateTime) stamp, string announcement, NewsDocumentSettings settings)
    {
        private readonly ConcurrentDictionary<bool, NewsAnswer> _answers = new();

        public (DateTime, DateTime) Stamp { get; } = stamp;

        // Only whether an update is required depends on the version, so there are at most two answers.
        public NewsAnswer AnswerFor(string version) => _answers.GetOrAdd(settings.UpgradeRequired(version), _ => make(version));

        private NewsAnswer make(string version)
        {
            var plain = Encoding.UTF8.GetBytes(Compose(announcement, settings.MetaDataJson(version)));
            var packed = new MemoryStream();
            using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) gzip.Write(plain);
            // A tag tells versions apart and guards nothing: a fast hash, so the embedded node loads no cryptography library.
            var tag = "\"" + Convert.ToHexString(XxHash128.Hash(plain), 0, 12).ToLowerInvariant() + "\"";
            return new NewsAnswer(plain, packed.ToArray(), tag);
        }
    }

    [GeneratedRegex("^[ai]$")]
    private static partial Regex PlatformPattern();

    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z]{2})?$")]
    private static partial Regex LanguagePattern();

    [GeneratedRegex("^[0-9A-Za-z.+\\-]{1,40}$")]
    private static partial Regex VersionPattern();
}
