/*
 * Checks how ad requests are answered, both over HTTP through a node on its own SQLite database
 * and directly on a HouseAdPicker built from settings written in the test. Over HTTP, post sends a
 * typed request and fill adds the status check and the decoding, while the test of bad requests
 * sends raw text past both helpers. The picker tests start no node, and the one about rates sets
 * the picker's Draw so that its outcome does not hang on chance.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Korvo.Services.Ads;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>Ad fills: house ads or no fill by the configured rates, keyword targeting unless "npa", bad requests refused.</summary>
public sealed class AdFillTests
{
    private static Task<HttpResponseMessage> post(HttpClient client, AdFillRequest request) =>
        client.PostAsJsonAsync(ServiceRoutes.AD_FILL, request, WireJson.Options);

    /// <summary>
    /// Checks for 200 before it decodes, so a refusal shows up as a wrong status and not as a
    /// puzzling JSON error in the calling test.
    /// </summary>
    private static async Task<AdFillAnswer> fill(HttpClient client, AdFillRequest request)
    {
        using var response = await post(client, request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<AdFillAnswer>(WireJson.Options))!;
    }

    [Theory]
    [InlineData(AdFormats.BANNER, "AdMobAdapter")]
    [InlineData(AdFormats.INTERSTITIAL, "IronSourceAdapter")]
    [InlineData(AdFormats.REWARDED, "VideoAdsAdapter")]
    public async Task Each_format_is_filled_with_a_house_ad_of_the_apps_own_features_under_a_fresh_response_id(string format, string adapter)
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        var first = await fill(node.Client, new AdFillRequest("unit", format));
        var second = await fill(node.Client, new AdFillRequest("unit", format));

        Assert.True(first.Filled);
        Assert.Equal(adapter, first.Adapter);
        Assert.NotEqual(first.ResponseId, second.ResponseId);
        Assert.StartsWith("https://korvo.app/features/", first.Creative!.ClickUrl);
        Assert.Matches("^#[0-9a-f]{6}$", first.Creative.Background);
    }

    [Fact]
    public async Task A_personalised_request_is_targeted_by_its_keywords_and_an_npa_request_is_not()
    {
        // The two creatives carry the keywords capitalised while the requests below ask for
        // "boxing", so a match has to ignore case. The rate of 1 keeps no-fill answers, which have
        // no creative to read, out of the way.
        var picker = new HouseAdPicker(AdFillSettings.Parse("""
            { "fillRates": { "banner": 1 }, "creatives": [
              { "title": "A", "text": "", "background": "#000000", "foreground": "#ffffff", "accent": "#ff0000", "clickUrl": "https://a", "keywords": ["Judo"] },
              { "title": "B", "text": "", "background": "#000000", "foreground": "#ffffff", "accent": "#ff0000", "clickUrl": "https://b", "keywords": ["Boxing"] } ] }
            """));

        var targeted = Enumerable.Range(0, 4).Select(_ => picker.Answer(new AdFillRequest("u", AdFormats.BANNER, ["boxing"])).Creative!.Title).ToList();
        // Both titles must turn up within these four answers. Independent even draws would give
        // one title four times in one run out of eight, so the test counts on the picker varying
        // its choice more evenly than that.
        var untargeted = Enumerable.Range(0, 4).Select(_ => picker.Answer(new AdFillRequest("u", AdFormats.BANNER, ["boxing"],
            new Dictionary<string, string> { ["npa"] = "1" })).Creative!.Title).ToList();

        Assert.All(targeted, t => Assert.Equal("B", t));
        Assert.Equal(["A", "B"], untargeted.Distinct().Order());
    }

    /// <summary>
    /// An ad is given when the draw is strictly below the rate: 0.49 against 0.5 fills, 0.5 against
    /// 0.5 does not, and a rate of 0 stays empty even for a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, false)]
    [InlineData(0.5, 0.49, true)]
    [InlineData(0.5, 0.5, false)]
    [InlineData(1.0, 0.999, true)]
    public void The_fill_rate_of_a_format_decides_between_an_ad_and_no_fill(double rate, double draw, bool filled)
    {
        // The invariant culture keeps the rate valid JSON: where the decimal sign is a comma, 0.5
        // would be written as 0,5.
        var settings = AdFillSettings.Parse($$"""
            { "fillRates": { "rewarded": {{rate.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }, "creatives": [
              { "title": "A", "text": "", "background": "#000000", "foreground": "#ffffff", "accent": "#ff0000", "clickUrl": "https://a" } ] }
            """);
        var picker = new HouseAdPicker(settings) { Draw = () => draw };

        var answer = picker.Answer(new AdFillRequest("u", AdFormats.REWARDED));

        Assert.Equal(filled, answer.Filled);
        Assert.Equal(filled ? null : AdEndpoints.NO_FILL, answer.Message);
        Assert.False(string.IsNullOrEmpty(answer.ResponseId));
    }

    [Theory]
    [InlineData("""{ "adUnit": "", "format": "banner" }""")]
    [InlineData("""{ "adUnit": "u", "format": "native" }""")]
    [InlineData("""{ "adUnit": "u", "format": "banner", "keywords": 5 }""")]
    [InlineData("not json")]
    public async Task A_bad_request_is_refused_with_400(string body)
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        // Sent as raw text because a typed AdFillRequest could express neither a number in place
        // of the keywords nor a body that is no JSON.
        using var response = await node.Client.PostAsync(ServiceRoutes.AD_FILL, new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public void Settings_with_a_fill_rate_outside_0_to_1_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AdFillSettings.Parse("""{ "fillRates": { "banner": 1.5 } }"""));
    }
}
