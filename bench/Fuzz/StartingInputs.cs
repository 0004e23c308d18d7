namespace Korvo.Fuzz;

/// <summary>What a run starts from: the kept corpus, the target's seed files (relative to the repository root) and samples.</summary>
public static class StartingInputs
{
    public static IEnumerable<byte[]> For(FuzzTarget target, string corpus)
    {
        var files = new List<string>();
        if (Directory.Exists(corpus)) files.AddRange(Directory.GetFiles(corpus).Order(StringComparer.Ordinal));
        foreach (var seed in target.Seeds)
        {
            if (Directory.Exists(seed)) files.AddRange(Directory.GetFiles(seed).Order(StringComparer.Ordinal));
            else if (File.Exists(seed)) files.Add(seed);
        }
        foreach (var file in files) yield return File.ReadAllBytes(file);
        if (target is ServiceBodyTarget) foreach (var sample in ServiceBodyTarget.Samples()) yield return sample;
        if (target is ServiceAnswerTarget) foreach (var sample in ServiceAnswerTarget.Samples()) yield return sample;
        yield return [];
    }
}
