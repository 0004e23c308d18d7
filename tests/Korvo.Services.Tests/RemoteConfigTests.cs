/*
 * Checks the remote-configuration document as HTTP clients see it and the repository that stores
 * and parses it. The HTTP tests start nodes on a database of the test's own, fetch the document
 * through one helper and compare status, tag and body. Changes are written through a node's
 * repository, then read back from another node or after a restart, so they must have passed
 * through the shared database. The parser test needs neither node nor database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Korvo.Services.RemoteConfig;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>The remote-configuration document: shipped values, ETag and 304, against both databases.</summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Adds the header without validation, so the text goes out as the test wrote it, lists and
    /// weak tags included. A 304 comes back as an ordinary response, since SendAsync does not throw
    /// on a status code.
    /// </summary>
    private static async Task<HttpResponseMessage> get(HttpClient client, string? ifNoneMatch = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, ServiceRoutes.REMOTE_CONFIG);
        if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        return await client.SendAsync(request);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task The_document_carries_the_shipped_values_and_answers_its_own_tag_with_304(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var node = await TestNode.StartAsync(db.Options());

        var first = await get(node.Client);
        // The text includes the tag's own quotes, so it can be sent back in If-None-Match as it
        // is.
        var tag = first.Headers.ETag!.ToString();
        var again = await get(node.Client, tag);
        // A tag of "abc" gives the header "other", W/"abc". The node must look past the first
        // entry and compare weakly, ignoring the W/ mark, to answer 304.
        var weak = await get(node.Client, "\"other\", W/" + tag);
        var other = await get(node.Client, "\"other\"");

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using var document = JsonDocument.Parse(await first.Content.ReadAsStringAsync());
        var values = document.RootElement.GetProperty("values");
        Assert.True(values.GetProperty("show_banners").GetBoolean());
        Assert.Equal(-2, values.GetProperty("kw_version").GetInt32());
        Assert.Equal("Share this move!", values.GetProperty("share_title").GetString());
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        Assert.Equal(tag, again.Headers.ETag!.ToString());
        Assert.Equal(HttpStatusCode.NotModified, weak.StatusCode);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task A_changed_value_changes_the_tag_on_every_node(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var a = await TestNode.StartAsync(db.Options());
        await using var b = await TestNode.StartAsync(db.Options());
        var before = (await get(a.Client)).Headers.ETag!.ToString();
        // Both nodes must agree before the change; otherwise a different tag from b later would
        // prove nothing.
        Assert.Equal(before, (await get(b.Client)).Headers.ETag!.ToString());

        using var change = JsonDocument.Parse("{\"show_banners\":false}");
        // The JsonElement reads from the memory of its JsonDocument, so change must stay
        // undisposed until the write is done.
        await a.Get<RemoteConfigRepository>().SetAsync(new Dictionary<string, JsonElement> { ["show_banners"] = change.RootElement.GetProperty("show_banners") });

        // The write went through a, but b is asked with the old tag: a 304 here would mean b still
        // serves what it had before.
        var fromB = await get(b.Client, before);
        Assert.Equal(HttpStatusCode.OK, fromB.StatusCode);
        Assert.NotEqual(before, fromB.Headers.ETag!.ToString());
        Assert.Contains("\"show_banners\":false", await fromB.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_restart_keeps_values_changed_in_the_database()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        // The block disposes the first node before the second starts, while db outlives both and
        // keeps the SQLite folder in place.
        await using (var node = await TestNode.StartAsync(db.Options()))
        {
            using var change = JsonDocument.Parse("\"Share it!\"");
            await node.Get<RemoteConfigRepository>().SetAsync(new Dictionary<string, JsonElement> { ["share_title"] = change.RootElement });
        }
        await using var restarted = await TestNode.StartAsync(db.Options());

        Assert.Contains("\"share_title\":\"Share it!\"", await (await get(restarted.Client)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The rows fail in turn on the key's spelling, an array, a null, a missing "values" and text
    /// that breaks off. The message must also carry the file name handed in, so that a reader knows
    /// which document to mend.
    /// </summary>
    [Theory]
    [InlineData("{\"values\":{\"Bad Key\":1}}", "is not a key")]
    [InlineData("{\"values\":{\"k\":[1]}}", "must be true, false, a number or a text")]
    [InlineData("{\"values\":{\"k\":null}}", "must be true, false, a number or a text")]
    [InlineData("{\"value\":{}}", "must hold an object")]
    [InlineData("{\"values\":", "not valid JSON")]
    public void A_faulty_shipped_document_names_its_fault(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => RemoteConfigRepository.ParseDocument(text, "remote-config.json"));
        Assert.Contains("remote-config.json", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
