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
        connection.OnStartFailure(_ => Interlocked.Increment(ref failures));

        var health = await connection.Http.GetStringAsync(connection.BaseAddress + ServiceRoutes.HEALTH);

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
        var failed = new TaskCompletionSource<StartException>(TaskCreationOptions.RunContinuationsAsynchronously);

        connection.OnStartFailure(e => failed.TrySetResult(e));

        var failure = await failed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("The services inside the app cannot start: ", failure.Message);
        await Assert.ThrowsAsync<HttpRequestException>(() => connection.Http.GetAsync(connection.BaseAddress + ServiceRoutes.HEALTH));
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
        string[] args = ["--data-dir", _data.Path, "--script", script, .. windowed ? Array.Empty<string>() : ["--headless"]];

        using var console = new ConsoleCapture();
        var exit = Program.Main(args);

        Assert.Equal(3, exit);
        Assert.StartsWith("Korvo cannot start: The services inside the app cannot start: ", console.Error);
    }
}
