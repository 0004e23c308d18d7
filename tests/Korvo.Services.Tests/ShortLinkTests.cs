/*
 * Checks the making of short links and the page they lead to, over HTTP against real nodes. Tests
 * build a valid link with move, change one part of it using a with expression, and send it through
 * post. Faults fall into two kinds: a bad optional part is dropped with a warning and the link is
 * still made, while a bad deep link or domain refuses the whole request with 400. The landing page
 * test takes the code out of the answer and asks the node for it directly, so the example domain
 * is never contacted.
 */
using System.Net;
using System.Net.Http.Json;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>Short move links: codes per long link on every node, warnings for parts out of range, the landing page.</summary>
public sealed class ShortLinkTests
{
    /// <summary>
    /// Has no slash at the end; the places that cut the code out of a short link skip this length
    /// plus one for the slash.
    /// </summary>
    private const string Domain = "https://links.example/l";

    /// <summary>
    /// Equal arguments give equal components, which the same-code test relies on. Without a source
    /// the campaign source follows the id: move("jab") yields ourapp_jab, so two ids differ in both
    /// link and campaign.
    /// </summary>
    private static DynamicLinkComponents move(string id, string source = "") => new(
        "https://korvo.example/?move=" + id, Domain,
        new AndroidLinkParameters("com.tarsel.korvo", 45, "https://korvo.example"),
        new IosLinkParameters("nl.tarsel.korvo", "1.2.9.45", "https://korvo.example", "https://korvo.example"),
        new CampaignParameters("ShareFromApp", source.Length > 0 ? source : "ourapp_" + id, "inapp", "Default"),
        new SocialTags("Korvo", "I'm using Korvo to practice Martial Arts!", "https://korvo.example/media/logo.png"));

    /// <summary>
    /// The body is read only on a success status. After a refusal Answer is null, so callers check
    /// the status or expect success before they use it.
    /// </summary>
    private static async Task<(HttpStatusCode Status, ShortLinkAnswer? Answer)> post(HttpClient client, ShortLinkRequest request)
    {
        var response = await client.PostAsJsonAsync(ServiceRoutes.SHORT_LINKS, request, WireJson.Options);
        var answer = response.IsSuccessStatusCode ? await response.Content.ReadFromJsonAsync<ShortLinkAnswer>(WireJson.Options) : null;
        return (response.StatusCode, answer);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task The_same_link_gets_the_same_short_code_on_every_node_and_another_link_another(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var a = await TestNode.StartAsync(db.Options());
        await using var b = await TestNode.StartAsync(db.Options());

        // Both nodes are asked at the same time, so neither can count on finding the other's row
        // already stored; they must still settle on one code.
        var jab = await Task.WhenAll(post(a.Client, new(move("jab"))), post(b.Client, new(move("jab"))));
        var cross = await post(a.Client, new(move("cross")));

        Assert.All(jab, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(jab[0].Answer!.ShortLink, jab[1].Answer!.ShortLink);
        Assert.NotEqual(jab[0].Answer!.ShortLink, cross.Answer!.ShortLink);
        Assert.StartsWith(Domain + "/", jab[0].Answer!.ShortLink);
        Assert.Equal(4, codeLength(jab[0].Answer!));
        Assert.Empty(jab[0].Answer!.Warnings);
        Assert.Contains("utm_source=ourapp_jab", jab[0].Answer!.LongLink);
        Assert.Contains("utm_source=ourapp_cross", cross.Answer!.LongLink);
    }

    private static int codeLength(ShortLinkAnswer answer) => answer.ShortLink[(Domain.Length + 1)..].Length;

    /// <summary>
    /// Each row spoils one part of a valid link; the last column is a piece of the warning expected
    /// for it.
    /// </summary>
    public static TheoryData<string, DynamicLinkComponents, string> OutOfRange => new()
    {
        { "negative version", move("jab") with { Android = new AndroidLinkParameters("com.tarsel.korvo", -1, null) }, "minimum version -1" },
        { "fallback not a web address", move("jab") with { Ios = new IosLinkParameters("nl.tarsel.korvo", "1", "javascript:alert(1)", null) }, "iOS fallback" },
        { "image over http", move("jab") with { Social = new SocialTags("Korvo", "d", "http://korvo.example/logo.png") }, "https" },
        { "long campaign", move("jab") with { Campaign = new CampaignParameters(new string('c', 400), null, null, null) }, "was cut" },
        { "no package", move("jab") with { Android = new AndroidLinkParameters("", 45, null) }, "package name" },
    };

    /// <summary>
    /// The first column only names the case in the test output. The check for "javascript" runs on
    /// all rows but matters for the fallback row, where the refused address must not reach the long
    /// link.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OutOfRange))]
    public async Task A_part_out_of_range_is_left_out_with_a_warning(string _, DynamicLinkComponents components, string warning)
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        await using var node = await TestNode.StartAsync(db.Options());
        var (status, answer) = await post(node.Client, new(components));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains(answer!.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.DoesNotContain("javascript", answer.LongLink);
    }

    /// <summary>
    /// The first two rows spoil the link, by its scheme and by having none; the last two spoil the
    /// domain, by its scheme and by a query.
    /// </summary>
    [SkippableTheory]
    [InlineData("file:///etc/passwd", Domain)]
    [InlineData("korvo.example/?move=jab", Domain)]
    [InlineData("https://korvo.example/?move=jab", "ftp://links.example")]
    [InlineData("https://korvo.example/?move=jab", "https://links.example/?x=1")]
    public async Task A_deep_link_or_domain_that_is_no_web_address_is_refused(string link, string domain)
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        await using var node = await TestNode.StartAsync(db.Options());
        var (status, _) = await post(node.Client, new(move("jab") with { Link = link, DomainUriPrefix = domain }));
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [SkippableFact]
    public async Task The_landing_page_tries_the_app_then_the_web_site_and_encodes_what_it_shows()
    {
        await using var db = await TestDatabase.CreateAsync("sqlite");
        await using var node = await TestNode.StartAsync(db.Options());
        // Unencoded, this title would close the title element and start a script of its own.
        var hostile = move("jab") with { Social = new SocialTags("</title><script>alert(1)</script>", "\"quoted\"", null) };
        var (_, answer) = await post(node.Client, new(hostile));
        var code = answer!.ShortLink[(Domain.Length + 1)..];

        var page = await node.Client.GetAsync(ServiceRoutes.SHORT_LINK_PREFIX + "/" + code);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("location.href = \"korvo:https://korvo.example/?move=jab\"", System.Text.RegularExpressions.Regex.Unescape(html));
        Assert.Contains("href=\"https://korvo.example/?move=jab\"", html);
        Assert.DoesNotContain("<script>alert", html);
        // The page needs its own script to open the app, so the policy admits scripts by nonce.
        // Single also fails if the header has more than one value.
        Assert.Contains("script-src 'nonce-", page.Headers.GetValues("Content-Security-Policy").Single());

        var missing = await node.Client.GetAsync(ServiceRoutes.SHORT_LINK_PREFIX + "/zzzzzzzz");
        // The escaped slash keeps this one path segment, so it reaches the node as an odd code and
        // must be answered like an unknown one.
        var odd = await node.Client.GetAsync(ServiceRoutes.SHORT_LINK_PREFIX + "/..%2F..");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, odd.StatusCode);
    }
}
