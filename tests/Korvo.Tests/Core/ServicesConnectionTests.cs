/*
 * Starts the app with different service options and checks which mode it picks and which addresses
 * end up in ConfigComposer.Hosts. The start helper parses a real command line, creates the app
 * without a window and records it, so that Dispose can end it before the data folder goes. Some
 * tests also make real connections, to show that embedded services answer and that stopped or
 * offline ones refuse.
 */
using System.Net.Sockets;
using Korvo.Core;
using Korvo.Core.Services;
using Korvo.Engine.Rendering;
using Korvo.Wire;
using Tarsel.Config;

namespace Korvo.Tests.Core;

/// <summary>Where a run finds its services: embedded by default, a deployed host, or none.</summary>
public sealed class ServicesConnectionTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Holds each app that start creates, so a test that fails half-way still has its app shut
    /// down.
    /// </summary>
    private readonly List<KorvoApp> _apps = [];

    public void Dispose()
    {
        // Apps go first, since embedded services keep their database inside the data folder. An
        // app may already have been disposed by its test, so KorvoApp.Dispose has to bear a second
        // call.
        foreach (var app in _apps) app.Dispose();
        TarselLog.Reset();
        _data.Dispose();
    }

    private KorvoApp start(params string[] args)
    {
        var app = KorvoApp.Create(CommandLine.Parse([.. args, "--data-dir", _data.Path]), new HeadlessRenderer());
        _apps.Add(app);
        return app;
    }

    [Fact]
    public async Task By_default_the_services_run_inside_the_app_and_every_services_host_points_at_them()
    {
        // The explicit newsHost setting must win over the embedded address, while the other
        // services hosts follow BaseAddress. The product site is no services host and keeps its
        // public address.
        var app = start("--setting", "newsHost=https://news.example");
        var services = app.ServicesConnection;

        Assert.Equal(ServicesMode.Embedded, services.Mode);
        Assert.StartsWith("http://127.0.0.1:", services.BaseAddress);
        Assert.Equal(services.BaseAddress, ConfigComposer.Hosts.ServicesHost);
        Assert.Equal(services.BaseAddress, ConfigComposer.Hosts.ConnectivityProbe);
        Assert.Equal(services.BaseAddress, ConfigComposer.Hosts.AdConfigService);
        Assert.Equal("https://news.example", ConfigComposer.Hosts.NewsHost);
        Assert.Equal("https://korvo.app", ConfigComposer.Hosts.ProductSite);
        Assert.Contains("\"status\":\"ok\"", await services.Http.GetStringAsync(services.BaseAddress + ServiceRoutes.HEALTH));
        Assert.True(File.Exists(Path.Combine(_data.Path, "services", "services.db")));
    }

    [Fact]
    public async Task Disposing_the_app_stops_its_embedded_services()
    {
        var app = start();
        // Read before the app is disposed, because the connection attempt afterwards needs the
        // host and port that were in use.
        var address = new Uri(app.ServicesConnection.BaseAddress);

        app.Dispose();

        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(address.Host, address.Port));
    }

    [Fact]
    public async Task Offline_every_services_host_refuses_at_once()
    {
        var app = start("--offline");
        var services = app.ServicesConnection;

        Assert.Equal(ServicesMode.Offline, services.Mode);
        Assert.Equal(services.BaseAddress, ConfigComposer.Hosts.NewsHost);
        await Assert.ThrowsAsync<HttpRequestException>(() => services.Http.GetAsync(services.BaseAddress));
        // Other programs of the app (a news download of its own) are refused by the address itself.
        using var plain = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => plain.GetAsync(ConfigComposer.Hosts.NewsHost));
        // A missing services folder shows that no embedded services were started; in the default
        // mode their database is created there.
        Assert.False(Directory.Exists(Path.Combine(_data.Path, "services")));
    }

    [Fact]
    public void A_deployed_host_is_used_as_given()
    {
        // The trailing slash is dropped, so ".../base/" becomes ".../base" and routes can be
        // appended directly. With no newsHost setting, the news host follows the deployed one.
        var app = start("--services", "https://services.example/base/");

        Assert.Equal(ServicesMode.Remote, app.ServicesConnection.Mode);
        Assert.Equal("https://services.example/base", ConfigComposer.Hosts.ServicesHost);
        Assert.Equal("https://services.example/base", ConfigComposer.Hosts.NewsHost);
    }

    /// <summary>
    /// Parsing alone refuses these, before any app exists. Plain http is turned down here for a
    /// named host, while the failure tests pass an http address on 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--services", "http://services.example" }, "must be an https address")]
    [InlineData(new[] { "--services", "file:///etc/passwd" }, "is not an absolute http or https address")]
    [InlineData(new[] { "--services", "https://a.example", "--offline" }, "cannot be given together")]
    [InlineData(new[] { "--services" }, "--services needs a value")]
    public void A_bad_services_option_is_refused(string[] args, string reason)
    {
        Assert.Contains(reason, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);
    }
}
