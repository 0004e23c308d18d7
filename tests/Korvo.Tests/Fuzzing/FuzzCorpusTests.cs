using System.Diagnostics;
using Korvo.Fuzz;

namespace Korvo.Tests.Fuzzing;

/// <summary>
/// The inputs the fuzzing kept (tests/fuzz-corpus, one folder per reader): each goes through its reader as
/// in the fuzzer, without a fault and within a second. Among them are the inputs that once broke a reader.
/// </summary>
public sealed class FuzzCorpusTests
{
    private static string CorpusRoot => Path.Combine(AppContext.BaseDirectory, "fuzz-corpus");

    public static TheoryData<string> Targets()
    {
        var data = new TheoryData<string>();
        foreach (var target in FuzzTargets.All) data.Add(target.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_kept_input_goes_through_its_reader(string name)
    {
        var target = FuzzTargets.Named(name);
        var folder = Path.Combine(CorpusRoot, name);
        Assert.True(Directory.Exists(folder), $"No corpus for {name} in {folder}.");
        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        var faults = new List<string>();
        try
        {
            foreach (var file in files)
            {
                var clock = Stopwatch.StartNew();
                try { target.Run(File.ReadAllBytes(file)); }
                catch (Exception e) { faults.Add($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}"); }
                if (clock.Elapsed > TimeSpan.FromSeconds(1)) faults.Add($"{Path.GetFileName(file)}: took {clock.Elapsed.TotalMilliseconds:0} ms");
            }
        }
        finally { FuzzTarget.CleanScratch(); }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
