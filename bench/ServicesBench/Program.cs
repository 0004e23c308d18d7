/*
 * Picks a benchmark mode from the arguments and turns its result into the exit code: 0 for a pass,
 * 1 for a failure, 2 with the usage on standard error when the arguments are not understood.
 * Without a mode flag the start, collector and frame benches run one after another; --load goes to
 * a parser with options of its own. Both parsers go through the whole argument list before any
 * bench runs.
 */
using System.Globalization;

namespace Korvo.ServicesBench;

/// <summary>
/// The services' figures: how soon embedded services answer after the start, the collector under a
/// steady 1,000 events a second on loopback, and the app's frame time while analytics records.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is [StartBench.CHILD_FLAG]) return await StartBench.RunChild();
        // This matches only when the flag stands alone: "--start --rate 5" falls through to the
        // option loop, which does not know --start and prints the usage.
        if (args is ["--start"]) return await StartBench.Run() ? 0 : 1;
        if (args is ["--load", .. var load]) return await runLoad(load);
        var seconds = 30;
        var rate = 1000;
        var perBatch = 10;
        string? postgres = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the option's value by moving the loop's own i forward: for "--rate 500" i goes
            // from 0 to 1, and the loop then steps to 2. A missing value is parsed as an empty
            // string and fails, as do signs, spaces, zero and numbers too large for an int.
            bool number(out int value) => int.TryParse(i + 1 < args.Length ? args[++i] : "", NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
            var ok = args[i] switch
            {
                "--seconds" => number(out seconds),
                "--rate" => number(out rate),
                "--batch" => number(out perBatch),
                "--db" => (postgres = i + 1 < args.Length ? args[++i] : null) is not null,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: ServicesBench [--seconds N] [--rate EVENTS_PER_SECOND] [--batch EVENTS] [--db POSTGRES_CONNECTION]\n" +
                    "       ServicesBench --start\n" + LOAD_USAGE);
                return 2;
            }
        }
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical processors");
        Console.WriteLine();
        // Each result is held in a variable so that a failed bench does not keep the later ones
        // from running.
        var startOk = await StartBench.Run();
        Console.WriteLine();
        var loadOk = await CollectorBench.Run(seconds, rate, perBatch, postgres);
        Console.WriteLine();
        var frameOk = FrameBench.Run();
        return startOk && loadOk && frameOk ? 0 : 1;
    }

    private const string LOAD_USAGE = "       ServicesBench --load [--rate REQUESTS_PER_SECOND] [--seconds N] [--fault-seconds N] [--only sqlite|postgresql|restart|kill]";

    private static async Task<int> runLoad(string[] args)
    {
        var rate = 1000;
        var seconds = 60;
        var faultSeconds = 30;
        var only = "all";
        for (var i = 0; i < args.Length; i++)
        {
            bool number(out int value) => int.TryParse(i + 1 < args.Length ? args[++i] : "", NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
            // A fault time under 15 is refused here, before anything starts. The default "all" is
            // not among the values --only accepts, so running everything means leaving the option
            // out.
            var ok = args[i] switch
            {
                "--rate" => number(out rate),
                "--seconds" => number(out seconds),
                "--fault-seconds" => number(out faultSeconds) && faultSeconds >= 15,
                "--only" => i + 1 < args.Length && (only = args[++i]) is "sqlite" or "postgresql" or "restart" or "kill",
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage:" + LOAD_USAGE["       ".Length..] + "\n  (--fault-seconds at least 15)");
                return 2;
            }
        }
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical processors");
        return await Load.LoadBench.Run(new Load.LoadBench.Settings(rate, seconds, faultSeconds, only)) ? 0 : 1;
    }
}
