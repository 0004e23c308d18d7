/*
 * Covers the embedded services from an early start to their first answer or their failure, and the
 * User-Agent that the app's client sends. EarlyServices.Begin starts them in the background and
 * ServicesConnection.Open takes them over, so Begin has to come first and its result be passed on.
 * Failures reach the test through OnStartFailure, or through the exit code and error text when
 * Program.Main runs the whole app. A plain TCP listener stands in for the services where the raw
 * request must be read.
 */
using Korvo.Core;
using Korvo.Core.Services;
using Korvo.Tests.Support;
using Korvo.Wire;

namespace Korvo.Tests.Startup;

/// <summary>
/// The embedded services start while the window opens: the app is built without waiting for them, its first request
/// is answered once they are up, and services that cannot start end the start as they would before it.
/// </summary>
public sealed class ServicesStartTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>A file where the services keep their database folder: they cannot start.</summary>
    private void blockServicesFolder() => File.WriteAllText(Path.Combine(_data.Path, "services"), "not a folder");

    [Fact]
    public async Task Services_started_early_are_taken_over_at_their_address_and_answer_the_first_request()
    {
        var options = CommandLine.Parse(["--data-dir", _data.Path]);
        using var early = EarlyServices.Begin(options, _data.Path)!;
        using var connection = ServicesConnection.Open(options, _data.Path, static _ => { }, early);
        var failures = 0;
        // The callback may come from another thread, hence the interlocked count.
        connection.OnStartFailure(_ => Interlocked.Increment(ref failures));

        // Sent without waiting for the services to be up: the request itself has to hold until
        // they can answer.
        var health = await connection.Http.GetStringAsync(connection.BaseAddress + ServiceRoutes.HEALTH);

        // The same address shows that the connection uses the services already started and did not
        // start a second set.
        Assert.Equal(early.BaseAddress, connection.BaseAddress);
        Assert.Contains("\"status\":\"ok\"", health);
        Assert.NotNull(connection.EmbeddedNode);
        Assert.Equal(0, failures);
    }

    [Fact]
    public async Task Services_started_early_that_cannot_start_say_so_and_refuse_their_requests()
    {
        blockServicesFolder();
        var options = CommandLine.Parse(["--data-dir", _data.Path]);
        using var early = EarlyServices.Begin(options, _data.Path)!;
        using var connection = ServicesConnection.Open(options, _data.Path, static _ => { }, early);
        // Carries the failure from the callback to the test. Running continuations asynchronously
        // keeps the rest of the test off the thread that reports the failure, and TrySetResult
        // would tolerate a second report.
        var failed = new TaskCompletionSource<StartException>(TaskCreationOptions.RunContinuationsAsynchronously);

        connection.OnStartFailure(e => failed.TrySetResult(e));

        var failure = await failed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("The services inside the app cannot start: ", failure.Message);
        // A request made after the failure must end with an error rather than wait for services
        // that will never come up.
        await Assert.ThrowsAsync<HttpRequestException>(() => connection.Http.GetAsync(connection.BaseAddress + ServiceRoutes.HEALTH));
    }

    [Theory]
    // sent how, the request's own User-Agent (null: none) -> the User-Agent line the host reads
    [InlineData(false, null, "User-Agent: Korvo/")]
    [InlineData(true, null, "User-Agent: Korvo/")]
    [InlineData(false, "Tool/2", "User-Agent: Tool/2")]
    public async Task Every_request_of_the_apps_client_says_it_comes_from_the_app(bool synchronously, string? own, string expected)
    {
        // Port 0 lets the system choose a free port, which is read back once the listener has
        // started.
        using var host = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        host.Start();
        var port = ((System.Net.IPEndPoint)host.LocalEndpoint).Port;
        var options = CommandLine.Parse(["--data-dir", _data.Path, "--services", $"http://127.0.0.1:{port}"]);
        using var connection = ServicesConnection.Open(options, _data.Path, static _ => { });
        // Started before the request and not awaited yet. The synchronous Send blocks this thread
        // until it has a response, so something must already be there to give one.
        var head = answerOnce(host);

        using var request = new HttpRequestMessage(HttpMethod.Get, connection.BaseAddress + ServiceRoutes.HEALTH);
        if (own is not null) request.Headers.TryAddWithoutValidation("User-Agent", own);
        using var response = synchronously ? connection.Http.Send(request) : await connection.Http.SendAsync(request);

        var lines = (await head.WaitAsync(TimeSpan.FromSeconds(30))).Split("\r\n");
        var agents = lines.Where(l => l.StartsWith("User-Agent:", StringComparison.OrdinalIgnoreCase)).ToArray();
        // Exactly one line is allowed: the app's own value must not be added beside the one that a
        // request brings along.
        Assert.Single(agents);
        Assert.StartsWith(expected, agents[0]);
        if (own is null) Assert.Equal("User-Agent: " + ServicesConnection.UserAgent, agents[0]);
    }

    /// <summary>Takes one request on <paramref name="host"/>, answers it with no content and gives back its head.</summary>
    private static async Task<string> answerOnce(System.Net.Sockets.TcpListener host)
    {
        using var client = await host.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var head = new System.Text.StringBuilder();
        var buffer = new byte[4096];
        // TCP may deliver the head in pieces, so reading goes on until the blank line that ends
        // it, or until the client closes the connection.
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0) break;
            head.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, read));
        }
        // The client is disposed after this one answer, so the response tells the caller not to
        // reuse the connection.
        await stream.WriteAsync("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
        return head.ToString();
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Services_that_cannot_start_end_the_start_with_the_same_message_and_code_headless_and_in_the_window(bool windowed)
    {
        Skip.If(windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No display: run the tests through ./test.sh, which starts a virtual one.");
        blockServicesFolder();
        var script = _data.File("long.txt");
        // Far longer than the services take to fail: the run ends on their failure, not on the script.
        File.WriteAllText(script, "frames 600\nquit\n");
        // The two rows differ only in --headless, so the same message and exit code are required
        // on both paths.
        string[] args = ["--data-dir", _data.Path, "--script", script, .. windowed ? Array.Empty<string>() : ["--headless"]];

        using var console = new ConsoleCapture();
        var exit = Program.Main(args);

        Assert.Equal(3, exit);
        Assert.StartsWith("Korvo cannot start: The services inside the app cannot start: ", console.Error);
    }
}
