using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Korvo.SaveWriter;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

/// <summary>
/// Every store the app writes, killed (SIGKILL) at random moments while a child process writes it over and
/// over: after each kill the store holds the last write that completed (or the one under way, if it had
/// completed unseen), never a mix or nothing; and the app starts on what is left and keeps it.
/// KORVO_SAVE_KILLS sets the kills per store (default 3; the long run uses 100).
/// </summary>
public sealed class InterruptedSaveTests : AppTestBase, IDisposable
{
    private const int WritesPerRun = 100;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_store_killed_mid_write_holds_its_last_completed_write_and_the_app_starts_on_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var kills = int.TryParse(Environment.GetEnvironmentVariable("KORVO_SAVE_KILLS"), CultureInfo.InvariantCulture, out var k) ? k : 3;
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var data = Directory.CreateDirectory(_folder.File("data")).FullName;
        var states = new Dictionary<string, int>();

        foreach (var kind in SavedStores.Kinds)
        {
            var state = 0;
            for (var kill = 1; kill <= kills; kill++)
            {
                var where = $"{kind}, kill {kill} of {kills} (seed {seed})";
                var completed = killWhileWriting(kind, data, state + 1, random, where);
                int found;
                try { found = SavedStores.Read(kind, data); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException($"{where}: the store cannot be read after the kill: {e.Message}"); }
                var last = completed ?? state;
                Assert.True(found == last || found == last + 1, $"{where}: the store holds state {found}, the last completed write was {last}.");
                state = found;
            }
            states[kind] = state;
        }

        var quit = _folder.File("quit.txt");
        File.WriteAllText(quit, "frames 30\nquit\n");
        using var app = AppProcess.Start("--headless", "--offline", "--data-dir", data, "--script", quit);
        var output = app.StandardError.ReadToEndAsync();
        Assert.True(app.WaitForExit(60_000), "The app did not end.");
        var said = await output;
        Assert.True(app.ExitCode == 0, $"The app ended with {app.ExitCode}: {said}");
        foreach (var (kind, state) in states)
            Assert.True(SavedStores.Read(kind, data) == state, $"{kind}: after the app ran, the store no longer holds state {state}.");
    }

    /// <summary>Starts a writer at state <paramref name="first"/>, kills it at a random moment, and returns the last state it reported complete.</summary>
    private static int? killWhileWriting(string kind, string data, int first, Random random, string where)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Korvo.SaveWriter.dll"), kind, data, first.ToString(CultureInfo.InvariantCulture), WritesPerRun.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var writer = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        writer.OutputDataReceived += (_, e) => { if (e.Data is { } line) lines.Add(line); else lines.CompleteAdding(); };
        writer.BeginOutputReadLine();
        var errors = writer.StandardError.ReadToEndAsync();

        Assert.True(lines.TryTake(out var ready, TimeSpan.FromSeconds(30)) && ready == "ready", $"{where}: the writer did not start: {(writer.HasExited ? errors.Result : "")}");
        // Kill after a random number of completed writes, then a random moment into the next one.
        var clock = Stopwatch.StartNew();
        var waitFor = random.Next(WritesPerRun);
        int? completed = null;
        for (var seen = 0; seen < waitFor && lines.TryTake(out var line, TimeSpan.FromSeconds(30)); seen++)
            completed = int.Parse(line, CultureInfo.InvariantCulture);
        var perWrite = clock.Elapsed / Math.Max(1, waitFor);
        var into = Stopwatch.StartNew();
        var delay = perWrite * random.NextDouble();
        while (into.Elapsed < delay) Thread.SpinWait(20);
        if (!writer.HasExited) writer.Kill();
        writer.WaitForExit();
        // What the writer reported before it died may still be in the pipe.
        while (lines.TryTake(out var line, TimeSpan.FromSeconds(5))) completed = int.Parse(line, CultureInfo.InvariantCulture);
        if (writer.ExitCode != 0 && writer.ExitCode != 137 && !string.IsNullOrEmpty(errors.Result))
            throw new Xunit.Sdk.XunitException($"{where}: the writer failed: {errors.Result}");
        return completed;
    }
}
