using System.Diagnostics;
using System.Globalization;

namespace Korvo.NewsFuzz;

/// <summary>
/// Fuzzes the news pipeline (gzip, markers, metadata, markup) for a given time: every generated body must go
/// through without an exception and within a second. A failing body is written to the findings folder, ready to
/// join the corpus that the tests replay (tests/Korvo.Tests/News/corpus). Exit code 1 when anything failed.
///
///   dotnet run -c Release --project bench/NewsFuzz -- [--seconds 300] [--seed N] [--findings DIR]
///   dotnet run -c Release --project bench/NewsFuzz -- --bench [ANNOUNCEMENT]   (the cost of one reading)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--bench", ..])
        {
            ReadBench.Run(args.Length > 1 ? args[1] : Path.Combine("src", "Korvo.Services", "content", "news", "i", "en.txt"), 20_000);
            return 0;
        }
        var seconds = 300.0;
        var seed = Environment.TickCount;
        var findings = Path.Combine(Environment.CurrentDirectory, "news-fuzz-findings");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--findings": findings = args[i + 1]; break;
                default: Console.Error.WriteLine("usage: NewsFuzz [--seconds S] [--seed N] [--findings DIR]"); return 2;
            }
        }

        // The pipeline logs every damaged body it meets; the run reports only its own findings.
        Console.SetError(TextWriter.Null);
        var mutator = new Mutator(new Random(seed));
        var clock = Stopwatch.StartNew();
        long cases = 0, gzipCases = 0, failures = 0, bytes = 0;
        var slowest = TimeSpan.Zero;
        Console.WriteLine($"Fuzzing the news pipeline for {seconds:0} s, seed {seed}");
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var (body, gzip) = mutator.Next();
            var started = clock.Elapsed;
            string? fault = null;
            try
            {
                NewsCase.Run(body, gzip);
            }
            catch (Exception e)
            {
                fault = e.ToString();
            }
            var took = clock.Elapsed - started;
            if (took > slowest) slowest = took;
            if (took > TimeSpan.FromSeconds(1)) fault ??= $"took {took.TotalMilliseconds:0} ms";
            cases++;
            bytes += body.Length;
            if (gzip) gzipCases++;
            if (fault is null) continue;
            failures++;
            Directory.CreateDirectory(findings);
            var name = Path.Combine(findings, $"case-{cases}{(gzip ? ".gz" : ".txt")}");
            File.WriteAllBytes(name, body);
            Console.WriteLine($"FAULT in {name}: {fault.Split('\n')[0]}");
        }
        Console.WriteLine($"{cases:N0} bodies ({gzipCases:N0} gzip, {bytes / Math.Max(1, cases):N0} bytes on average) in {clock.Elapsed.TotalSeconds:0} s: " +
                          $"{cases / clock.Elapsed.TotalSeconds:N0} per second, slowest {slowest.TotalMilliseconds:0.0} ms, {failures} faults");
        return failures == 0 ? 0 : 1;
    }
}
