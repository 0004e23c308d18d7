/*
 * Drives one target on a single thread. Run passes each starting input, then each mutated one, to
 * runOne, which clears the coverage map, calls the target, merges the map into what was seen, and
 * either records a fault or adds the input to _corpus, where the next parents are drawn. A timer
 * thread runs checkHang and watches the running input through _current and _startedTicks. Keep
 * reads the corpus that Run has built, so it is called after Run. A hang or an oversized working
 * set ends the process before Keep is reached.
 */
using System.Diagnostics;

namespace Korvo.Fuzz;

/// <summary>
/// The in-process, coverage-guided loop over one target: runs the corpus, then mutated inputs until the time
/// is up. A fault (an exception, a broken promise, an input slower than a second or allocating without
/// bound) is written to the findings folder; an input that hangs for ten seconds ends the run with its
/// input written. At the end the smallest inputs that together reach every edge seen are kept.
/// </summary>
public sealed class FuzzLoop(FuzzTarget target, Coverage coverage, int seed, string findings)
{
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Compared with the total one input allocates on the running thread, including memory already
    /// collected, so it does not bound live memory.
    /// </summary>
    private const long AllocationBound = 512L * 1024 * 1024;
    private const long MemoryBound = 3L * 1024 * 1024 * 1024;

    private readonly List<Entry> _corpus = new();
    private readonly Dictionary<string, int> _faults = new(StringComparer.Ordinal);
    private long _runs;
    private TimeSpan _slowest;
    private long _peakWorkingSet;
    private volatile byte[]? _current;
    /// <summary>
    /// Start timestamp of the running input, 0 while none runs; the timer thread reads it, hence
    /// the Interlocked access.
    /// </summary>
    private long _startedTicks;

    private sealed record Entry(byte[] Data, ushort[] Edges);

    public int Faults => _faults.Values.Sum();

    public void Run(IEnumerable<byte[]> starts, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        using var watchdog = new Timer(_ => checkHang(), null, 1000, 1000);
        // Listed once because the inputs are used twice, to run and to collect tokens, and the
        // sequence may read files on each pass.
        var starting = starts.ToList();
        foreach (var input in starting) runOne(cut(input), admitAlways: true);
        var mutator = new Mutator(new Random(seed), Mutator.TokensFor(target, starting), target.MaxInput);
        var random = new Random(seed ^ 0x5bd1e995);
        var report = TimeSpan.FromSeconds(30);
        while (clock.Elapsed < duration)
        {
            // Newer entries are favoured: they hold the latest progress.
            var parent = _corpus.Count == 0 ? [] : _corpus[_corpus.Count - 1 - (int)(Math.Pow(random.NextDouble(), 2) * _corpus.Count)].Data;
            // The second input is drawn evenly, while the squared draw above takes half of the
            // parents from the newest quarter of the corpus (0.5² = 0.25).
            var other = _corpus.Count == 0 ? [] : _corpus[random.Next(_corpus.Count)].Data;
            runOne(mutator.Mutate(parent, other), admitAlways: false);
            if (clock.Elapsed > report)
            {
                report += TimeSpan.FromSeconds(60);
                Console.WriteLine($"  {target.Name}: {clock.Elapsed.TotalSeconds:0} s, {_runs:N0} runs ({_runs / clock.Elapsed.TotalSeconds:N0}/s), corpus {_corpus.Count}, edges {coverage.Edges}, faults {Faults}");
            }
        }
        Console.WriteLine($"{target.Name}: {_runs:N0} runs in {clock.Elapsed.TotalSeconds:0} s ({_runs / clock.Elapsed.TotalSeconds:N0}/s), " +
                          $"corpus {_corpus.Count}, edges {coverage.Edges}{(coverage.Live ? "" : " (the build is not instrumented)")}, slowest {_slowest.TotalMilliseconds:0.0} ms, " +
                          $"peak working set {_peakWorkingSet / (1024 * 1024)} MiB, faults {Faults}");
        foreach (var (signature, count) in _faults) Console.WriteLine($"  FAULT ×{count}: {signature}");
    }

    /// <summary>Writes the smallest inputs that together reach every edge seen, at most <paramref name="most"/>.</summary>
    public int Keep(string folder, int most)
    {
        var best = new Dictionary<ushort, Entry>();
        foreach (var entry in _corpus)
            foreach (var edge in entry.Edges)
                if (!best.TryGetValue(edge, out var held) || entry.Data.Length < held.Data.Length) best[edge] = entry;
        // Entries that are the shortest for many edges come first, so the limit drops those that
        // hold the fewest; edges held only by a dropped entry may then go unkept.
        var chosen = best.Values.Distinct().OrderByDescending(e => best.Count(b => b.Value == e)).ThenBy(e => e.Data.Length).Take(most).ToList();
        Directory.CreateDirectory(folder);
        // Only files with this prefix are replaced; inputs stored under other names stay in the
        // folder.
        foreach (var old in Directory.GetFiles(folder, "cov-*")) File.Delete(old);
        foreach (var entry in chosen)
            File.WriteAllBytes(Path.Combine(folder, "cov-" + Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(entry.Data), 0, 6).ToLowerInvariant()), entry.Data);
        return chosen.Count;
    }

    private byte[] cut(byte[] input) => input.Length <= target.MaxInput ? input : input[..target.MaxInput];

    private void runOne(byte[] input, bool admitAlways)
    {
        _current = input;
        coverage.Reset();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // Set after _current, so a timer tick that sees a start time also finds an input.
        Interlocked.Exchange(ref _startedTicks, Stopwatch.GetTimestamp());
        string? fault = null;
        try { target.Run(input); }
        catch (Exception e) { fault = signatureOf(e); }
        // Swapping in 0 stops the watch on this input and gives back its start time in one step.
        var took = Stopwatch.GetElapsedTime(Interlocked.Exchange(ref _startedTicks, 0));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        _current = null;
        _runs++;
        if (took > _slowest) _slowest = took;
        if (fault is null && took > Slow) fault = $"slow: {took.TotalMilliseconds:0} ms";
        if (fault is null && allocated > AllocationBound) fault = $"allocates {allocated / (1024 * 1024)} MiB";
        // A faulting input is merged too, so its edges count as seen although it stays out of the
        // corpus.
        var fresh = coverage.Merge();
        if (fault is not null) record(fault, input);
        else if (fresh || admitAlways) _corpus.Add(new Entry(input, edgesNow()));
        if ((_runs & 1023) == 0)
        {
            var workingSet = Environment.WorkingSet;
            _peakWorkingSet = Math.Max(_peakWorkingSet, workingSet);
            if (workingSet > MemoryBound)
            {
                Console.WriteLine($"{target.Name}: FAULT the working set reached {workingSet / (1024 * 1024)} MiB");
                Environment.Exit(4);
            }
        }
    }

    /// <summary>
    /// Reads the map as the last run left it, so it must be called before the next Reset. The map
    /// has 65,536 bytes, so the highest index, 65,535, just fits a ushort.
    /// </summary>
    private unsafe ushort[] edgesNow()
    {
        var edges = new List<ushort>();
        var map = (byte*)SharpFuzz.Common.Trace.SharedMem;
        for (var i = 0; i < Coverage.MAP_SIZE; i++) if (map[i] != 0) edges.Add((ushort)i);
        return edges.ToArray();
    }

    private static string signatureOf(Exception e)
    {
        if (e is FuzzFault) return "FuzzFault: " + e.Message.Split('\n')[0];
        // Frames start at the throw, so this finds the innermost Korvo method even when the
        // exception arose in a library it called.
        var frame = new StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Korvo", StringComparison.Ordinal) == true);
        var where = frame?.GetMethod() is { } m ? $"{m.DeclaringType?.Name}.{m.Name}" : "?";
        return $"{e.GetType().Name} in {where}: {e.Message.Split('\n')[0]}";
    }

    private void record(string signature, byte[] input)
    {
        _faults.TryGetValue(signature, out var count);
        _faults[signature] = count + 1;
        // count is the number before this one: the first three inputs of a signature are written,
        // later ones are only counted.
        if (count >= 3) return;
        Directory.CreateDirectory(findings);
        var file = Path.Combine(findings, $"{target.Name}-{_faults.Count}-{count}");
        File.WriteAllBytes(file, input);
        if (count == 0) Console.WriteLine($"{target.Name}: FAULT {signature} ({file})");
    }

    private void checkHang()
    {
        var started = Interlocked.Read(ref _startedTicks);
        if (started == 0 || _current is not { } input || Stopwatch.GetElapsedTime(started) < Hang) return;
        Directory.CreateDirectory(findings);
        var file = Path.Combine(findings, $"{target.Name}-hang");
        File.WriteAllBytes(file, input);
        Console.WriteLine($"{target.Name}: FAULT hang: one input ran over {Hang.TotalSeconds:0} s ({file})");
        // A thread stuck in the target cannot be aborted from here, so the whole process ends.
        Environment.Exit(3);
    }
}
