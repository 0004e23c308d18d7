/*
 * Fetches news documents from a running node and checks their framing, compression, tags, fallback
 * language and refusals, then checks the parsing and writing of the settings beside a document
 * without any node. Tests over HTTP first call client, which creates the database, starts the node
 * and keeps both in fields, and then send requests through get. After each test xUnit calls
 * DisposeAsync, which takes down whatever was started.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Korvo.Services.News;
using Korvo.Services.Tests.Support;

namespace Korvo.Services.Tests;

/// <summary>The news endpoint on a real node: the shipped announcement, gzip, caching headers, fallbacks and refusals.</summary>
public sealed class NewsTests : IAsyncDisposable
{
    /// <summary>
    /// Both fields stay null in tests that never call client. xUnit makes a new instance for each
    /// test case, so no two cases share a node.
    /// </summary>
    private TestDatabase? _db;
    private TestNode? _node;

    public async ValueTask DisposeAsync()
    {
        // The node goes first, because it still uses the database until it has stopped.
        if (_node is not null) await _node.DisposeAsync();
        if (_db is not null) await _db.DisposeAsync();
    }

    /// <summary>
    /// Call it once per test: a second call would overwrite the fields and leave the first node and
    /// database undisposed. Without a contentDir the options keep their own content folder, from
    /// which the shipped announcement comes.
    /// </summary>
    private async Task<HttpClient> client(string? contentDir = null)
    {
        _db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        var options = _db.Options();
        if (contentDir is not null) options = options with { ContentDir = contentDir };
        _node = await TestNode.StartAsync(options);
        return _node.Client;
    }

    private static async Task<HttpResponseMessage> get(HttpClient client, string path, string? acceptEncoding = null, string? ifNoneMatch = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Added without validation so that the header goes out as the test wrote it. A null leaves
        // the header away, which is a case of its own below.
        if (acceptEncoding is not null) request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return await client.SendAsync(request);
    }

    private static string gunzip(byte[] body)
    {
        using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public async Task The_shipped_announcement_comes_packed_framed_and_with_its_metadata_on_one_line()
    {
        var http = await client();

        var response = await get(http, "/news/i/en/0.1.0", "gzip");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(["gzip"], response.Content.Headers.ContentEncoding);
        Assert.Equal(NewsEndpoints.CACHE_CONTROL, response.Headers.CacheControl!.ToString());
        Assert.Contains("Accept-Encoding", response.Headers.Vary);
        var text = gunzip(await response.Content.ReadAsByteArrayAsync());
        var lines = text.Split('\n');
        Assert.Equal("~~~START~~~", lines[0]);
        Assert.Contains("<b>Welcome to Korvo!</b>", text);
        Assert.Contains("<link=\"https://korvo.app\">", text);
        // Exactly one line may start the block, and the same line must end it, which proves that
        // the JSON between them holds no line break.
        var meta = Assert.Single(lines, l => l.StartsWith("~~META_START~~", StringComparison.Ordinal));
        Assert.EndsWith("~~META_END~~", meta);
        Assert.Contains("\"new_news\":true", meta);
        Assert.Contains("\"upgrade_required\":false", meta);
        Assert.Contains("\"news_identifier\":\"welcome-2026-12\"", meta);
        // The text ends with a line break, so the split leaves an empty last element and the end
        // mark is the one before it.
        Assert.Equal("~~~END~~~", lines[^2]);
    }

    /// <summary>
    /// A request without the header gets the plain form, and a q of 0 is a refusal of gzip although
    /// its name is there. With "br, gzip;q=0.5" gzip is used despite its lower weight, and "*"
    /// covers it too.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("identity", false)]
    [InlineData("gzip;q=0", false)]
    [InlineData("br, gzip;q=0.5", true)]
    [InlineData("*", true)]
    public async Task The_document_is_packed_only_for_a_request_that_accepts_gzip_and_each_form_has_its_own_tag(string? accept, bool packed)
    {
        var http = await client();

        var response = await get(http, "/news/a/en/0.1.0", accept);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(packed, response.Content.Headers.ContentEncoding.Contains("gzip"));
        var text = packed ? gunzip(body) : Encoding.UTF8.GetString(body);
        Assert.StartsWith("~~~START~~~\n", text);
        // The mark sits inside the closing quote of the tag, so a cache can't take the packed
        // bytes for the plain ones.
        Assert.Equal(packed, response.Headers.ETag!.Tag.EndsWith("-gz\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_request_with_the_tag_it_has_gets_304_and_no_body()
    {
        var http = await client();
        var first = await get(http, "/news/i/en/0.1.0", "gzip");
        var tag = first.Headers.ETag!.ToString();

        var again = await get(http, "/news/i/en/0.1.0", "gzip", tag);
        // The same tag without gzip asks for the plain form, whose tag differs, so the full
        // document must come and not a 304.
        var otherForm = await get(http, "/news/i/en/0.1.0", null, tag);

        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.OK, otherForm.StatusCode);
    }

    /// <summary>
    /// The escaped slashes reach the node as written, whereas the client itself folds
    /// "/news/i/../0.1.0" into "/news/0.1.0" before sending, so that row tests an address with too
    /// few segments. The others have an unknown first segment, no version, and a language that is
    /// too long.
    /// </summary>
    [Theory]
    [InlineData("/news/x/en/0.1.0")]
    [InlineData("/news/i/en/..%2F..%2Fetc")]
    [InlineData("/news/i/../0.1.0")]
    [InlineData("/news/i/en")]
    [InlineData("/news/i/english/0.1.0")]
    public async Task Anything_but_a_document_is_404_with_a_short_message(string path)
    {
        var http = await client();

        var response = await get(http, path, "gzip");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("~~~START~~~", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Another_language_falls_back_to_English_and_an_old_version_is_asked_to_update()
    {
        using var content = new TempFolder();
        // Only English files are written here, so the requests for "de" below can be answered by
        // the fallback alone.
        var folder = Directory.CreateDirectory(Path.Combine(content.Path, NewsLibrary.FOLDER, "i")).FullName;
        File.WriteAllText(Path.Combine(folder, "en.txt"), "Update, please");
        File.WriteAllText(Path.Combine(folder, "en.json"), "{ \"news_identifier\": \"u1\", \"minimum_version\": \"2.0\" }");
        var http = await client(content.Path);

        // 1.9.9 lies below the minimum of 2.0 whatever its "-beta" ending, while 2.0.0 does not,
        // so just the first is told to update.
        var old = await (await get(http, "/news/i/de/1.9.9-beta")).Content.ReadAsStringAsync();
        var current = await (await get(http, "/news/i/de/2.0.0")).Content.ReadAsStringAsync();

        // Compared in full to pin the framing: a line break is added after a text that has none,
        // and new_news is true though the settings file leaves it out. The minimum version itself
        // is not passed on.
        Assert.Equal("~~~START~~~\nUpdate, please\n~~META_START~~{\"new_news\":true,\"upgrade_required\":true,\"news_identifier\":\"u1\"}~~META_END~~\n~~~END~~~\n", old);
        Assert.Contains("\"upgrade_required\":false", current);
        Assert.DoesNotContain("kw_version", current);
    }

    /// <summary>
    /// The rows are a version that can't be read, keywords without the kw_version they need, a
    /// value of the wrong type and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("{ \"minimum_version\": \"soon\" }", "minimum_version")]
    [InlineData("{ \"keywords\": \"a|b\" }", "kw_version")]
    [InlineData("{ \"new_news\": \"yes\" }", "news settings")]
    [InlineData("{ \"surprise\": 1 }", "news settings")]
    public void A_faulty_settings_file_is_refused_with_its_name_and_fault(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => NewsDocumentSettings.Parse(json, "i/en.json"));
        Assert.Contains("i/en.json", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>Settings whose texts need escaping, with and without the keyword keys.</summary>
    public static TheoryData<string> SettingsToWrite => new()
    {
        "{ \"news_identifier\": \"plain\" }",
        "{ \"news_identifier\": \"<b>\\\"quoted\\\" & 'apostrophe' +1</b>\", \"new_news\": false }",
        "{ \"news_identifier\": \"Café ü 日本 \\u00e9 \\ud83e\\udd4a\", \"kw_version\": 7, \"keywords\": \"boxing|ça va|a\\\\b\" }",
        "{ \"news_identifier\": \"\\u0001\\t\\n\", \"minimum_version\": \"9.0\", \"kw_version\": -1, \"keywords\": \"\" }",
    };

    [Theory]
    [MemberData(nameof(SettingsToWrite))]
    public void The_metadata_block_is_the_json_of_its_keys_in_order(string json)
    {
        var settings = NewsDocumentSettings.Parse(json, "i/en.json");
        // The serializer writes the entries in the order they were added, so the order of these
        // lines is the order of keys the block must have.
        var block = new Dictionary<string, object>
        {
            ["new_news"] = settings.NewNews,
            ["upgrade_required"] = settings.UpgradeRequired("1.0.0"),
            ["news_identifier"] = settings.Identifier,
        };
        // The keyword keys are left out when unset, not written as null. The test is for null
        // alone, so a version of -1 still counts as set.
        if (settings.KeywordVersion is { } version) block["kw_version"] = version;
        if (settings.Keywords is { } keywords) block["keywords"] = keywords;

        // The same text as the serializer gives for the keys, escaping and all: the app reads it either way.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(block), settings.MetaDataJson("1.0.0"));
    }
}
