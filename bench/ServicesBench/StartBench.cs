/*
 * Measures how long the embedded services take from their start to a successful answer on /health,
 * and holds the median against a goal. Run launches this same program several times through
 * runChild, which passes CHILD_FLAG; in the child, RunChild does the timing and prints one line of
 * numbers. The order of those numbers is the contract between the two: first answer, listening,
 * processor time, then the later starts. Run sorts what it has gathered, prints it and returns
 * whether the goal was met.
 */
using System.Diagnostics;
using System.Globalization;
using Korvo.Services;

namespace Korvo.ServicesBench;

/// <summary>
/// From the start of embedded services (new database, schema, seed) to their first answer on loopback.
/// The figure that matters is the first start in a fresh process, where nothing of the web stack is
/// compiled yet, so each sample is a process of its own; later starts in one process are shown beside.
/// </summary>
public static class StartBench
{
    public const double GOAL_MS = 300;
    public const string CHILD_FLAG = "--one-start";
    private const int PROCESSES = 7;
    private const int LATER_STARTS = 5;

    public static async Task<bool> Run()
    {
        var first = new List<double>();
        var listening = new List<double>();
        var cpu = new List<double>();
        var later = new List<double>();
        for (var run = 0; run < PROCESSES; run++)
        {
            var figures = runChild();
            // One failed child ends the whole benchmark as not passed, before any figures are
            // printed.
            if (figures is null) return false;
            first.Add(figures[0]);
            listening.Add(figures[1]);
            cpu.Add(figures[2]);
            // What follows the three figures of the first start goes into one pool: 7 processes
            // with 5 later starts each give 35 values.
            later.AddRange(figures.Skip(3));
        }
        first.Sort();
        listening.Sort();
        cpu.Sort();
        later.Sort();
        // The list must be sorted already. Of 7 values it takes index 3, of 35 index 17; an even
        // count would give the upper of the two middle ones.
        double median(List<double> list) => list[list.Count / 2];
        Console.WriteLine($"Embedded services: start to first answer (new SQLite database each time, {PROCESSES} fresh processes)");
        Console.WriteLine($"  first in a process   min {first[0],6:F1} ms   median {median(first),6:F1} ms   max {first[^1],6:F1} ms   (listening after median {median(listening):F1} ms)");
        Console.WriteLine($"  processor time of the first start (all threads; less subject to the machine's load): median {median(cpu):F0} ms");
        Console.WriteLine($"  later in the process min {later[0],6:F1} ms   median {median(later),6:F1} ms   max {later[^1],6:F1} ms");
        Console.WriteLine($"  goal {GOAL_MS:F0} ms: first start's median at {median(first) / GOAL_MS:P0} of it, its worst at {first[^1] / GOAL_MS:P0}; later ones at {median(later) / GOAL_MS:P0}");
        // Only the median of the first starts decides; the worst one and the later ones are
        // printed for information.
        return median(first) <= GOAL_MS;
    }

    /// <summary>In the child: the first start, its listening time, its processor time, then later starts, in milliseconds on one line.</summary>
    public static async Task<int> RunChild()
    {
        var figures = new List<double>();
        using var http = new HttpClient();
        // The bound is inclusive: run 0 is the first start and 5 later ones follow, so the line
        // holds 3 + 5 = 8 numbers.
        for (var run = 0; run <= LATER_STARTS; run++)
        {
            var folder = Directory.CreateTempSubdirectory("korvo-start-bench-");
            try
            {
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                // Declared inside the try block, so the services are disposed before the finally
                // block deletes their folder.
                await using var services = await EmbeddedServices.StartAsync(folder.FullName, null);
                var started = clock.Elapsed.TotalMilliseconds;
                using var answer = await http.GetAsync(new Uri(services.BaseAddress, "/health"));
                answer.EnsureSuccessStatusCode();
                figures.Add(clock.Elapsed.TotalMilliseconds);
                if (run == 0)
                {
                    figures.Add(started);
                    figures.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds);
                }
            }
            finally
            {
                // Pooled connections keep the database file open after they are closed, so the
                // pools are emptied before the folder goes.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                folder.Delete(recursive: true);
            }
        }
        Console.WriteLine(string.Join(' ', figures.Select(f => f.ToString("F2", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static double[]? runChild()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument, ahead of the flag.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        start.ArgumentList.Add(CHILD_FLAG);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"A start in a fresh process failed ({child.ExitCode}): {errors}");
            return null;
        }
        // Standard output must hold the numbers and nothing else, as any other word would make the
        // parsing throw.
        return output.Trim().Split(' ').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
    }
}
