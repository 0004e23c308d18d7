using System.Globalization;
using Korvo.Fuzz;

// Coverage-guided fuzzing of the readers of outside and stored input. See bench/Fuzz/fuzz.sh for the
// whole run; by hand:
//   dotnet <out>/Korvo.Fuzz.dll instrument               (once per build: rewrites Korvo*.dll for coverage)
//   dotnet <out>/Korvo.Fuzz.dll run TARGET [--seconds 600] [--seed N] [--corpus DIR] [--findings DIR] [--keep N]
//   dotnet <out>/Korvo.Fuzz.dll replay TARGET FILE...
//   dotnet <out>/Korvo.Fuzz.dll list
// The instrumented assemblies write their edges from the first call on: the map must be there first.
var coverage = new Coverage();
switch (args)
{
    case ["list"]:
        foreach (var t in FuzzTargets.All) Console.WriteLine(t.Name);
        return 0;
    case ["instrument"]:
        return Instrumenting.Run(AppContext.BaseDirectory);
    case ["replay", var name, .. var files]:
        return replay(FuzzTargets.Named(name), files);
    case ["run", var name, .. var rest]:
        return runTarget(FuzzTargets.Named(name), rest, coverage);
    default:
        Console.Error.WriteLine("usage: Korvo.Fuzz list | instrument | replay TARGET FILE... | run TARGET [--seconds S] [--seed N] [--corpus DIR] [--findings DIR] [--keep N]");
        return 2;
}

// Runs the given inputs once each and prints what each did.
static int replay(FuzzTarget target, string[] files)
{
    var failed = 0;
    foreach (var file in files)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            target.Run(File.ReadAllBytes(file));
            Console.WriteLine($"{file}: passed in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        }
        catch (Exception e)
        {
            failed++;
            Console.WriteLine($"{file}: {e}");
        }
    }
    FuzzTarget.CleanScratch();
    return failed == 0 ? 0 : 1;
}

static int runTarget(FuzzTarget target, string[] options, Coverage coverage)
{
    var seconds = 600.0;
    var seed = Environment.TickCount;
    var corpus = Path.Combine("tests", "fuzz-corpus", target.Name);
    var findings = "fuzz-findings";
    var keep = 60;
    for (var i = 0; i + 1 < options.Length; i += 2)
    {
        var value = options[i + 1];
        switch (options[i])
        {
            case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
            case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
            case "--corpus": corpus = value; break;
            case "--findings": findings = value; break;
            case "--keep": keep = int.Parse(value, CultureInfo.InvariantCulture); break;
            default: Console.Error.WriteLine($"unknown option {options[i]}"); return 2;
        }
    }
    // The readers log what they refuse; the run reports only its own findings.
    Console.SetError(TextWriter.Null);
    var loop = new FuzzLoop(target, coverage, seed, findings);
    Console.WriteLine($"Fuzzing {target.Name} for {seconds:0} s, seed {seed}, corpus {corpus}");
    loop.Run(StartingInputs.For(target, corpus), TimeSpan.FromSeconds(seconds));
    var kept = loop.Keep(corpus, keep);
    Console.WriteLine($"{target.Name}: kept {kept} inputs in {corpus}");
    FuzzTarget.CleanScratch();
    return loop.Faults == 0 ? 0 : 1;
}
