using System.Diagnostics;
using System.Globalization;

namespace Korvo.StartupBench;

/// <summary>
/// Start-up and memory of the app in a real window, each against a plain Raylib program started the same
/// way in the same run: process start to the first frame drawn (the splash's), to the main scene's first
/// frame through the whole start-up with every tap at the earliest moment (a returning user: consent given
/// before), to the first frame in which the menu takes clicks when the start-up's screens are skipped, and
/// the peak memory with a move playing, with the app's own account of its largest owners.
/// Runs them in turns, at least five times each, and prints min / median / max. Run under a display:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/StartupBench
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--plain")
            return PlainWindow.Run(1280, 720, multisampled: args.Contains("--msaa"), seconds: double.Parse(args[^1], CultureInfo.InvariantCulture));

        var runs = 5;
        var firstFrameOnly = false;
        var extra = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs") runs = Math.Max(5, int.Parse(args[++i], CultureInfo.InvariantCulture));
            // Only the plain window and the splash's first frame: a quick measure while working on the start.
            else if (args[i] == "--first-frame") firstFrameOnly = true;
            else extra.Add(args[i]);
        }

        var here = AppContext.BaseDirectory;
        var self = Path.Combine(here, "StartupBench.dll");
        var app = Path.Combine(here, "Korvo.dll");
        var script = Path.Combine(Path.GetTempPath(), $"korvo-startup-{Environment.ProcessId}.txt");
        // Open the first category, play its first move for a few seconds, then quit: the peak is taken with a move playing.
        File.WriteAllText(script, "skip-splash\nwait 0.8\nclick Punches_Button\nwait 0.7\nclick jab_Button\nwait 4\nquit\n");
        // Through the start-up: Space counts as a tap on the disclaimer as soon as it may, the back key closes the
        // news popup as soon as it shows; the run ends a moment after the main scene appears.
        var taps = Path.Combine(Path.GetTempPath(), $"korvo-startup-taps-{Environment.ProcessId}.txt");
        // Timed by the app's clock, not by frames: a window without a frame cap runs far more of them.
        // The back key again only after the popup's fade (0.2 s), which each press starts anew.
        File.WriteAllText(taps, string.Concat(Enumerable.Repeat("key press Space\nwait 0.1\nkey press Escape\nwait 0.3\n", 20 * 5 / 2)) + "quit\n");
        var brief = Path.Combine(Path.GetTempPath(), $"korvo-startup-brief-{Environment.ProcessId}.txt");
        File.WriteAllText(brief, "wait 0.5\nquit\n");
        const double PLAIN_SECONDS = 5.5;

        var plain = new List<Sample>();
        var plainMsaa = new List<Sample>();
        var korvo = new List<Sample>();
        var korvoKept = new List<Sample>();
        var splash = new List<Sample>();
        try
        {
            for (var r = 0; r < runs; r++)
            {
                if (firstFrameOnly)
                {
                    plain.Add(Sample.Of(self, ["--plain", "0.5"], null));
                    splash.Add(returningUser(app, brief, extra));
                    continue;
                }
                plain.Add(Sample.Of(self, ["--plain", PLAIN_SECONDS.ToString(CultureInfo.InvariantCulture)], null));
                plainMsaa.Add(Sample.Of(self, ["--plain", "--msaa", PLAIN_SECONDS.ToString(CultureInfo.InvariantCulture)], null));
                var data = Directory.CreateTempSubdirectory("korvo-startup-");
                var kept = Directory.CreateTempSubdirectory("korvo-startup-");
                try
                {
                    korvo.Add(Sample.Of(app, ["--timings", "--data-dir", data.FullName, "--script", script, .. extra], data.FullName));
                    // A later start: what the first one computed once is in the cache folder (the rest of the data folder is new again).
                    copyFolder(Path.Combine(data.FullName, "cache"), Path.Combine(kept.FullName, "cache"));
                    korvoKept.Add(Sample.Of(app, ["--timings", "--data-dir", kept.FullName, "--script", script, .. extra], kept.FullName));
                }
                finally
                {
                    data.Delete(recursive: true);
                    kept.Delete(recursive: true);
                }
                splash.Add(returningUser(app, taps, extra));
            }
        }
        finally
        {
            File.Delete(script);
            File.Delete(taps);
            File.Delete(brief);
        }
        if (firstFrameOnly)
        {
            Console.WriteLine($"First frame, window 1280 × 720, {runs} runs each in turns; min / median / max; ratios run by run against the plain window");
            Console.WriteLine($"{"",-34} {"plain",-20} {"Korvo",-20} {"Korvo ÷ plain",-18}");
            var ratios = splash.Zip(plain, (k, p) => k.FirstFrame / p.FirstFrame);
            Console.WriteLine($"{"process start to first frame, ms",-34} {mmm(plain.Select(s => s.FirstFrame)),-20} {mmm(splash.Select(s => s.FirstFrame)),-20} {mmm(ratios, "F2"),-18}");
            Console.WriteLine("the app's own steps (median run), ms from process start: " + splash.OrderBy(s => s.FirstFrame).ElementAt(splash.Count / 2).Steps);
            return splash.Any(s => s.ExitCode != 0) ? 1 : 0;
        }

        Console.WriteLine($"Start-up and memory, window 1280 × 720, {runs} runs each in turns; min / median / max; ratios are run by run against the plain window of the same run");
        Console.WriteLine($"app: Korvo {string.Join(' ', extra)} (fresh data folder each run); plain: Raylib opening a window and drawing one frame, same runtime");
        Console.WriteLine();
        Console.WriteLine($"{"",-34} {"plain",-20} {"plain, 4× MSAA",-20} {"Korvo",-20} {"Korvo ÷ plain",-18}");
        row("process start to first frame, ms", plain, plainMsaa, splash, s => s.FirstFrame, s => s.FirstFrame);
        row("to main scene, earliest taps, ms", plain, plainMsaa, splash, s => s.FirstFrame, s => s.MainScene);
        row("to interactive, no splash, ms", plain, plainMsaa, korvo, s => s.FirstFrame, s => s.Interactive);
        row("  the same, cache kept, ms", plain, plainMsaa, korvoKept, s => s.FirstFrame, s => s.Interactive);
        // The earlier mark: the present of that frame, after the wait a held frame rate adds to it.
        row("  at that frame's present, ms", plain, plainMsaa, korvo, s => s.FirstFrame, s => s.InteractivePresented);
        row("  the same, cache kept, ms", plain, plainMsaa, korvoKept, s => s.FirstFrame, s => s.InteractivePresented);
        Console.WriteLine($"{"  longest frame in the second after",-34} {"",-20} {"",-20} {mmm(korvo.Concat(korvoKept).Select(s => s.LongestAfter)),-20} (both starts; a long task after the mark shows here)");
        Console.WriteLine($"{"splash's last frame to menu's, ms",-34} {"",-20} {"",-20} {mmm(splash.Select(s => s.SceneChange)),-20}");
        row("peak memory, MiB", plain, plainMsaa, korvo, s => s.PeakMiB, s => s.PeakMiB);
        // The fair floor is the plain window opened as the app opened its own (it says which): multisampled only
        // at the highest quality level. Goal: at most 50 MiB above it.
        var sameWindow = korvo.Select((k, r) => k.Multisampled ? plainMsaa[r] : plain[r]).ToList();
        var kinds = korvo.Select(k => k.Multisampled).Distinct().ToList();
        var floorName = kinds.Count == 1 ? (kinds[0] ? "plain 4× MSAA" : "plain") : "plain of the app's kind";
        Console.WriteLine($"{"peak memory above the plain window",-34} {"",-20} {"",-20} {mmm(korvo.Zip(sameWindow, (k, p) => k.PeakMiB - p.PeakMiB), "F1"),-20} " +
            $"(against {floorName}: the app opened its window {(kinds.Count == 1 ? (kinds[0] ? "multisampled" : "single-sampled") : "both ways")})");
        Console.WriteLine();
        var middleRun = Enumerable.Range(0, korvo.Count).OrderBy(r => korvo[r].PeakMiB).ElementAt(korvo.Count / 2);
        var middle = korvo[middleRun];
        Console.WriteLine("the app's account of its memory at the end (median run), MiB:");
        Console.WriteLine("  " + middle.Memory);
        Console.WriteLine("the plain window's, read the same way (same round, opened as the app opened its own), MiB:");
        Console.WriteLine("  " + sameWindow[middleRun].Memory);
        Console.WriteLine("the largest owners (median run) beside the plain window's, largest difference first, MiB:");
        foreach (var line in Owners.Describe(middle.Memory, sameWindow[middleRun].Memory)) Console.WriteLine("  " + line);
        foreach (var line in Owners.DescribeFiner(middle.Details, sameWindow[middleRun].Details)) Console.WriteLine("  " + line);
        foreach (var line in Owners.DescribePrivate(middle.Memory, middle.Details, sameWindow[middleRun].Memory, sameWindow[middleRun].Details)) Console.WriteLine("  " + line);
        Console.WriteLine("the app's own steps (median run), ms from process start: " + middle.Steps);
        var throughSplash = splash.OrderBy(s => s.MainScene).ElementAt(splash.Count / 2);
        Console.WriteLine("through the start-up (median run), ms from process start: " + throughSplash.Steps);
        return korvo.Concat(korvoKept).Concat(splash).Any(s => s.ExitCode != 0) ? 1 : 0;
    }

    /// <summary>A start of a returning user (consent given, the first start's screens seen) on a fresh data folder, running a script.</summary>
    private static Sample returningUser(string app, string script, List<string> extra)
    {
        var data = Directory.CreateTempSubdirectory("korvo-startup-");
        try
        {
            File.WriteAllText(Path.Combine(data.FullName, "preferences.json"), "{ \"consent_given_1.2.9.52\": 1, \"firststartup\": 1 }");
            return Sample.Of(app, ["--timings", "--data-dir", data.FullName, "--script", script, .. extra], data.FullName);
        }
        finally { data.Delete(recursive: true); }
    }

    private static void copyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) copyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    private static void row(string name, List<Sample> plain, List<Sample> plainMsaa, List<Sample> korvo, Func<Sample, double> floor, Func<Sample, double> value)
    {
        var ratios = korvo.Zip(plain, (k, p) => value(k) / floor(p)).ToList();
        Console.WriteLine($"{name,-34} {mmm(plain.Select(floor)),-20} {mmm(plainMsaa.Select(floor)),-20} {mmm(korvo.Select(value)),-20} {mmm(ratios, "F2"),-18}");
    }

    private static string mmm(IEnumerable<double> values, string format = "F0")
    {
        var v = values.Order().ToArray();
        var median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return string.Join(" / ", new[] { v[0], median, v[^1] }.Select(x => x.ToString(format, CultureInfo.InvariantCulture)));
    }

    private sealed record Sample(double FirstFrame, double MainScene, double Interactive, double InteractivePresented, double LongestAfter, double SceneChange,
        double PeakMiB, bool Multisampled, string Memory, string Steps, int ExitCode, List<string> Details)
    {
        /// <summary>Starts a program and times the arrival of its lines from just before the start.</summary>
        public static Sample Of(string dll, string[] args, string? workingFolder)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            if (workingFolder is not null) info.WorkingDirectory = workingFolder;
            double first = double.NaN, main = double.NaN, interactive = double.NaN, presented = double.NaN, longest = double.NaN, change = double.NaN, peak = double.NaN;
            var multisampled = false;
            var memory = "";
            var steps = new List<string>();
            var details = new List<string>();
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                var at = watch.Elapsed.TotalMilliseconds;
                if (line.StartsWith("first-frame", StringComparison.Ordinal)) first = at;
                else if (line.StartsWith("interactive-presented", StringComparison.Ordinal)) presented = at;
                else if (line.StartsWith("interactive ", StringComparison.Ordinal)) interactive = at;
                else if (line.StartsWith("after-interactive longest-frame ", StringComparison.Ordinal))
                    longest = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
                else if (line.StartsWith("main-scene", StringComparison.Ordinal)) main = at;
                else if (line.StartsWith("scene-change ", StringComparison.Ordinal)) change = double.Parse(line[13..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("timing ", StringComparison.Ordinal)) steps.Add(line[7..]);
                else if (line.StartsWith("memory-", StringComparison.Ordinal)) details.Add(line);
                else if (line.StartsWith("memory ", StringComparison.Ordinal))
                {
                    memory = line[7..];
                    var parts = memory.Split(' ');
                    peak = double.Parse(parts[Array.IndexOf(parts, "peak-rss") + 1], CultureInfo.InvariantCulture);
                    var msaa = Array.IndexOf(parts, "window-msaa");
                    multisampled = msaa >= 0 && parts[msaa + 1] == "1";
                }
            }
            process.WaitForExit();
            return new Sample(first, main, interactive, presented, longest, change, peak, multisampled, memory, string.Join(", ", steps), process.ExitCode, details);
        }
    }
}
