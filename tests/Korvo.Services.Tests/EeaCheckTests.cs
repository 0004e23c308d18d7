/*
 * Asks a running node whether a request comes from the EEA and checks the answer as the node's
 * region setting changes between requests. The ask helper fetches the address and hands back the
 * response with its parsed body. The remaining tests start no node and check how the command line
 * is turned into a region or refused.
 */
using System.Net;
using System.Text.Json;
using Korvo.Services.Eea;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>The EEA check: the ad provider's address form, one boolean, decided by the node's setting at every request.</summary>
public sealed class EeaCheckTests
{
    private const string ADDRESS = ServiceRoutes.EEA_CHECK + "?pubs=&es=2";

    private static async Task<(HttpResponseMessage Response, JsonElement Body)> ask(HttpClient client)
    {
        var response = await client.GetAsync(ADDRESS);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The clone outlives the document, which is disposed on return. Reading the bare root
        // element after that would throw.
        return (response, document.RootElement.Clone());
    }

    [Fact]
    public async Task The_answer_follows_the_setting_from_one_request_to_the_next_and_is_never_cached()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());
        var setting = node.Get<EeaSetting>();
        var answers = new List<bool>();

        // In this order the expected answer flips at every step, true, false, true, so an answer
        // left over from the request before would be noticed. Unknown counts as inside.
        foreach (var region in new[] { EeaRegion.Unknown, EeaRegion.Outside, EeaRegion.Inside })
        {
            setting.Region = region;
            var (response, body) = await ask(node.Client);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
            // Exactly the one member the app reads.
            Assert.Equal(["is_request_in_eea_or_unknown"], body.EnumerateObject().Select(p => p.Name));
            answers.Add(body.GetProperty("is_request_in_eea_or_unknown").GetBoolean());
        }

        Assert.Equal([true, false, true], answers);
    }

    /// <summary>
    /// Case and surrounding blanks are ignored, as "Inside" and " unknown " show.
    /// </summary>
    [Theory]
    [InlineData("outside", EeaRegion.Outside)]
    [InlineData("Inside", EeaRegion.Inside)]
    [InlineData(" unknown ", EeaRegion.Unknown)]
    public void The_command_line_sets_where_the_node_stands(string text, EeaRegion region) =>
        Assert.Equal(region, ServicesOptions.Parse(["--eea", text]).EeaRegion);

    [Fact]
    public void An_unknown_region_on_the_command_line_is_refused_with_the_choices()
    {
        var e = Assert.Throws<ArgumentException>(() => ServicesOptions.Parse(["--eea", "mars"]));
        Assert.Contains("inside, outside or unknown", e.Message);
    }
}
