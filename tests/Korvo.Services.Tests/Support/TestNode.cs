using Microsoft.AspNetCore.Builder;

namespace Korvo.Services.Tests.Support;

/// <summary>One services node on a real Kestrel on a free loopback port, with a client pointed at it.</summary>
public sealed class TestNode : IAsyncDisposable
{
    private TestNode(WebApplication app, Uri address)
    {
        App = app;
        Client = new HttpClient { BaseAddress = address };
    }

    public WebApplication App { get; }

    public HttpClient Client { get; }

    public static async Task<TestNode> StartAsync(ServicesOptions options)
    {
        var app = await ServicesApp.BuildAsync(options);
        await app.StartAsync();
        return new TestNode(app, ServicesApp.ListeningAddresses(app)[0]);
    }

    public T Get<T>() where T : notnull => (T)App.Services.GetService(typeof(T))!;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
