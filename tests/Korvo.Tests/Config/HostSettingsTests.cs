/*
 * Exercises the reading and checking of host addresses, from a JSON file through HostSettings.Load
 * and from single overrides through WithOverride. The file tests take the shipped JSON, change one
 * setting, write the result to a temporary folder and load it from there. Failures must arrive as
 * a HostSettingsException that carries the file path or the setting's name, so that a user can
 * find the faulty entry. The two private helpers at the end build and write the files.
 */
using System.Text.Json.Nodes;
using Korvo.Core;

namespace Korvo.Tests.Config;

public sealed class HostSettingsTests : AppTestBase, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and cannot
    /// read a hosts.json from another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korvo-hosts-").FullName;

    /// <summary>
    /// The folder usually still holds hosts.json, and a delete that is not recursive throws on a
    /// folder with content.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ShippedFileEqualsTheBuiltInDefaults()
    {
        // The comparison is by value across two separate sources, so changing an address in the
        // shipped file or in the code alone fails here.
        Assert.Equal(HostSettings.Defaults, HostSettings.Load(HostSettings.ShippedPath));
    }

    [Fact]
    public void LoadTrimsTrailingSlashes()
    {
        // Two slashes at the end show that the whole run is cut, not just one character.
        var hosts = HostSettings.Load(writeFile(shipped(o => o["productSite"] = "https://korvo.app//")));

        Assert.Equal("https://korvo.app", hosts.ProductSite);
        // After trimming, the changed setting equals its built-in value again, so the whole object
        // must equal the defaults.
        Assert.Equal(HostSettings.Defaults, hosts);
    }

    // A null value removes the key; a key that is not a setting is added.
    [Theory]
    [InlineData("newsHost", null, "is missing")]
    [InlineData("newsServer", "\"https://news.korvo.app\"", "is not a host setting")]
    [InlineData("newsHost", "42", "must be a text")]
    [InlineData("iphoneStorePage", "\"  \"", "is empty")]
    [InlineData("linkHost", "\"https://go.korvo.app\"", "must be an http address")]
    [InlineData("newsHost", "\"http://news.korvo.app\"", "must be an https address")]
    [InlineData("productSite", "\"korvo.app\"", "is not an absolute http or https address")]
    [InlineData("makerSite", "\"ftp://tarsel.app\"", "is not an absolute http or https address")]
    [InlineData("adConfigService", "\"https://adservice.google.com/x?pubs=1\"", "query or a fragment")]
    [InlineData("productSite", "\"https://korvo.app/#top\"", "query or a fragment")]
    [InlineData("dynamicLinkDomain", "\"https://me:pw@korvo.page.link\"", "user name or password")]
    [InlineData("connectivityProbe", "\"https://www.goo gle.com\"", "space or a control character")]
    [InlineData("newsHost", "\"https://news.korvo.app/{0}\"", "braces")]
    [InlineData("supportMail", "\"support\"", "plausible mail address")]
    [InlineData("supportMail", "\"mailto:support@korvo.app\"", "plausible mail address")]
    [InlineData("supportMail", "\"support@korvo.app?cc=x@y.org\"", "plausible mail address")]
    [InlineData("supportMail", "\"support@korvo\"", "plausible mail address")]
    public void BadSettingIsReportedWithFileAndKey(string key, string? jsonValue, string problem)
    {
        // The rows hold JSON text, not plain strings: 42 becomes a number, and a text needs its
        // own quotes. For a null row the key is first set to JSON null and then dropped by
        // writeFile, which gives a file without that key.
        string path = writeFile(shipped(o => o[key] = jsonValue is null ? null : JsonNode.Parse(jsonValue)), removeNulls: true);

        var error = Assert.Throws<HostSettingsException>(() => HostSettings.Load(path));

        // Origin and Key are checked apart from the message, because callers can read them without
        // parsing text.
        Assert.Equal(path, error.Origin);
        Assert.Equal(key, error.Key);
        Assert.Contains(path, error.Message);
        Assert.Contains($"\"{key}\"", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("{ \"linkHost\": ", null, "is not valid JSON")]
    [InlineData("[]", null, "one JSON object")]
    [InlineData("{ \"linkHost\": \"http://a.example\\ud800\" }", null, "not valid Unicode")]
    [InlineData("{ \"link\\udfffHost\": \"http://a.example\" }", null, "not valid Unicode")]
    [InlineData("{ \"linkHost\": \"http://a.example\", \"linkHost\": \"http://b.example\" }", "linkHost", "more than once")]
    public void BadFileIsReported(string content, string? key, string problem)
    {
        string path = writeFile(content);

        var error = Assert.Throws<HostSettingsException>(() => HostSettings.Load(path));

        Assert.Equal(path, error.Origin);
        // Key is null when the fault is reported for the file as a whole, even for the bad escape
        // inside the linkHost value; the repeated key is the one case here that names its setting.
        Assert.Equal(key, error.Key);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void MissingFileIsReported()
    {
        // The folder is new for this case and nothing writes to it, so the path cannot exist.
        string path = Path.Combine(_folder, "absent.json");

        var error = Assert.Throws<HostSettingsException>(() => HostSettings.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains("cannot be read", error.Message);
    }

    [Fact]
    public void OverrideReplacesOneSettingOnly()
    {
        var original = HostSettings.Defaults;

        // The slash at the end shows that an override is trimmed in the same way as a value from
        // the file.
        var changed = original.WithOverride("newsHost", "https://news.example/feed/");

        Assert.Equal("https://news.example/feed", changed.NewsHost);
        // Defaults is shared, so WithOverride has to return a changed copy; writing into the
        // original would alter the defaults for all other users.
        Assert.Equal("https://news.korvo.app", original.NewsHost);
        Assert.Equal(original.LinkHost, changed.LinkHost);
        Assert.Equal(original.SupportMail, changed.SupportMail);
        Assert.NotEqual(original, changed);
    }

    // Loopback services run without TLS, so a loopback host may be plain http.
    [Theory]
    [InlineData("newsHost", "http://127.0.0.1:5000/", "http://127.0.0.1:5000")]
    [InlineData("adConfigService", "http://localhost:8080/ads", "http://localhost:8080/ads")]
    [InlineData("connectivityProbe", "http://[::1]:9000", "http://[::1]:9000")]
    [InlineData("linkHost", "http://127.0.0.1:5000/go/", "http://127.0.0.1:5000/go")]
    public void OverrideAcceptsLoopbackServices(string name, string value, string expected)
    {
        var hosts = HostSettings.Defaults.WithOverride(name, value);

        // The last arm stands for linkHost, so a row with a further setting name needs its own arm
        // or it is compared with the wrong property.
        Assert.Equal(expected, name switch
        {
            "newsHost" => hosts.NewsHost,
            "adConfigService" => hosts.AdConfigService,
            "connectivityProbe" => hosts.ConnectivityProbe,
            _ => hosts.LinkHost,
        });
    }

    [Theory]
    [InlineData("newshost", "https://news.example", "is not a host setting")]
    [InlineData("newsHost", "http://news.example", "must be an https address")]
    [InlineData("supportMail", "nobody", "plausible mail address")]
    public void BadOverrideIsReportedWithItsName(string name, string value, string problem)
    {
        // The first row differs from newsHost just in the case of one letter, so names are matched
        // exactly.
        var error = Assert.Throws<HostSettingsException>(() => HostSettings.Defaults.WithOverride(name, value));

        Assert.Equal(name, error.Key);
        Assert.Contains($"\"{name}\"", error.Message);
        Assert.Contains(problem, error.Message);
    }

    private static string shipped(Action<JsonObject> change)
    {
        // Starting from the shipped file keeps all other settings valid, so an error can come from
        // nothing but the change.
        var root = JsonNode.Parse(File.ReadAllText(HostSettings.ShippedPath))!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    private string writeFile(string content, bool removeNulls = false)
    {
        if (removeNulls)
        {
            var root = JsonNode.Parse(content)!.AsObject();
            // The names are copied to a list first, because removing from the object while
            // enumerating it would throw.
            foreach (var name in root.Where(p => p.Value is null).Select(p => p.Key).ToList())
            {
                root.Remove(name);
            }
            content = root.ToJsonString();
        }
        // The name is fixed, so a second call within one test overwrites the first file.
        string path = Path.Combine(_folder, "hosts.json");
        File.WriteAllText(path, content);
        return path;
    }
}
