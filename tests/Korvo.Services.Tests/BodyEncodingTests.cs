using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>Request bodies whose bytes are no UTF-8: every route that reads a body refuses them with a 400, never a 500.</summary>
public sealed class BodyEncodingTests
{
    public static readonly TheoryData<string, string> Bodies = new()
    {
        { ServiceRoutes.ANALYTICS_BATCHES, "{\"batchId\":\"batch-\u00c8001\",\"appInstanceId\":\"install-0001\",\"events\":[{\"name\":\"x\",\"timeMs\":5}]}" },
        { ServiceRoutes.AD_FILL, "{\"adUnit\":\"banner-\u00c8\",\"format\":\"banner\"}" },
        { ServiceRoutes.SHORT_LINKS, "{\"components\":{\"link\":\"https://korvo.app/?move=\u00c8\",\"domainUriPrefix\":\"https://korvo.page.link\"}}" },
    };

    [SkippableTheory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_that_is_not_utf8_is_refused(string route, string body)
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());
        // Latin-1 bytes: the letter È becomes the lone byte 0xC8, which starts a UTF-8 sequence that never comes.
        var content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        var answer = await node.Client.PostAsync(route, content);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var error = await answer.Content.ReadFromJsonAsync<ErrorBody>(WireJson.Options);
        Assert.Contains("not valid UTF-8", error!.Error);
    }
}
