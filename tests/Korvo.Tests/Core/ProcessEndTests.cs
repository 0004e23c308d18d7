using System.Diagnostics;
using System.Text.Json;
using Korvo.Core;
using Korvo.Engine.Storage;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

/// <summary>The ways a run ends from outside: a signal quits in order, a kill never leaves the preferences half written.</summary>
public sealed class ProcessEndTests : AppTestBase, IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string script(string name, string text)
    {
        var path = _folder.File(name);
        // Straight to the menu, where the M key toggles the stored setting.
        File.WriteAllText(path, "skip-splash\n" + text);
        return path;
    }

    [SkippableTheory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_quits_in_order_and_the_settings_are_saved(string signal, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        // A shell starts a background job with SIGINT ignored, and the app rightly keeps it so.
        Skip.If(signal == "INT" && interruptIgnoredByThisRun(),
            "SIGINT is ignored by the process that started these tests (a background job), so the app cannot receive it.");
        var data = Directory.CreateDirectory(_folder.File("data-" + signal)).FullName;
        File.WriteAllText(Path.Combine(data, "log_enabled"), "");
        var walk = script("long.txt", "frames 5\nkey press M\nframes 60\nwait 3600\n");
        using var app = AppProcess.Start("--headless", "--data-dir", data, "--script", walk);
        var preferences = Path.Combine(data, StoredPreferences.FileName);
        Assert.True(AppProcess.WaitFor(() => File.Exists(preferences) && File.ReadAllText(preferences).Contains("\"southpaw\": 1")),
            "the app never saved the setting");

        AppProcess.Signal(app, signal);

        Assert.True(app.WaitForExit(20_000), "the app did not quit");
        Assert.Equal(exitCode, app.ExitCode);
        Assert.Contains("\"southpaw\": 1", File.ReadAllText(preferences));
        // The quit went through the app's own path: the log says which signal ended it.
        Assert.Contains("Quit on SIG" + signal, File.ReadAllText(Path.Combine(data, "Korvo.log")));
    }

    /// <summary>True when SIGINT is ignored here, and so in every child started from here.</summary>
    private static bool interruptIgnoredByThisRun()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
        return false;
    }

    [Fact]
    public void Killed_during_20_saves_the_preferences_are_whole_each_time()
    {
        if (OperatingSystem.IsWindows()) return;
        // Each pair of lines is one change, saved half a second of app time later: hundreds of saves a second.
        var walk = script("toggle.txt", string.Concat(Enumerable.Repeat("key press M\nframes 12\n", 20_000)));
        var random = new Random(20);
        const int parallel = 4;
        var slots = Enumerable.Range(0, parallel).Select(i => Directory.CreateDirectory(_folder.File("slot" + i)).FullName).ToArray();
        var kills = 0;
        while (kills < 20)
        {
            var runs = new List<(Process App, string Data, DateTime Before)>();
            foreach (var data in slots)
            {
                var file = Path.Combine(data, StoredPreferences.FileName);
                var before = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
                runs.Add((AppProcess.Start("--headless", "--data-dir", data, "--frame-time", "0.05", "--script", walk), data, before));
            }
            foreach (var (app, data, before) in runs)
            {
                var file = Path.Combine(data, StoredPreferences.FileName);
                // The first start's quality search saves before the first change does.
                Assert.True(AppProcess.WaitFor(() => File.Exists(file) && File.GetLastWriteTimeUtc(file) > before && savedSouthpaw(file)), "the app never saved");
                Thread.Sleep(random.Next(0, 40));
                app.Kill();
                app.WaitForExit();
                app.Dispose();
                kills++;

                using (var document = JsonDocument.Parse(File.ReadAllBytes(file)))
                    Assert.Contains(document.RootElement.GetProperty("southpaw").GetInt32(), new[] { 0, 1 });
                var errors = new List<string>();
                StoredPreferences.Open(data, errors.Add);
                Assert.Empty(errors);
                Assert.Empty(Directory.GetFiles(data, "*.damaged*"));
            }
        }
    }

    private static bool savedSouthpaw(string file)
    {
        try { return File.ReadAllText(file).Contains("\"southpaw\""); }
        catch (IOException) { return false; }
    }

    // In a process of its own: the test host's environment and its X connections stay untouched.
    [Theory]
    [InlineData(null, "no display is set")]
    [InlineData(":4711", "the display ':4711' does not answer")]
    public void Without_a_display_the_window_is_not_opened_and_the_message_names_the_ways_out(string? display, string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var app = AppProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--data-dir", _folder.File("data"));
        var error = app.StandardError.ReadToEnd();

        Assert.True(app.WaitForExit(20_000), "the app did not end");
        Assert.Equal(3, app.ExitCode);
        Assert.Contains(reason, error);
        Assert.Contains("--headless", error);
        Assert.Contains("xvfb-run", error);
    }
}
