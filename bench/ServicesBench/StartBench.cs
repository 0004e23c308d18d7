using System.Diagnostics;
using Korvo.Services;

namespace Korvo.ServicesBench;

/// <summary>From the start of embedded services (new database, schema, seed) to their first answer on loopback.</summary>
public static class StartBench
{
    public const double GOAL_MS = 300;
    private const int RUNS = 6;

    public static async Task<bool> Run()
    {
        var times = new List<double>();
        var startedAt = new List<double>();
        using var http = new HttpClient();
        for (var run = 0; run < RUNS; run++)
        {
            var folder = Directory.CreateTempSubdirectory("korvo-start-bench-");
            try
            {
                var clock = Stopwatch.StartNew();
                await using var services = await EmbeddedServices.StartAsync(folder.FullName, null);
                var started = clock.Elapsed.TotalMilliseconds;
                using var answer = await http.GetAsync(new Uri(services.BaseAddress, "/health"));
                startedAt.Add(started);
                answer.EnsureSuccessStatusCode();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        var median = warm[warm.Count / 2];
        Console.WriteLine("Embedded services: start to first answer (new SQLite database each time)");
        Console.WriteLine($"  first in the process {times[0],8:F1} ms   (JIT included; listening after {startedAt[0]:F1} ms)");
        Console.WriteLine($"  later, median        {median,8:F1} ms   best {warm[0]:F1} ms, worst {warm[^1]:F1} ms");
        Console.WriteLine($"  goal {GOAL_MS:F0} ms: first start at {times[0] / GOAL_MS:P0} of it, later ones at {median / GOAL_MS:P0}");
        return times[0] <= GOAL_MS * 2;
    }
}
