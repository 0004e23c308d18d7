using SharpFuzz;

namespace Korvo.Fuzz;

/// <summary>Rewrites the project's own assemblies in the fuzzer's output folder so that they record the edges they take.</summary>
public static class Instrumenting
{
    private static readonly string[] Assemblies = ["Korvo.dll", "Korvo.Engine.dll", "Korvo.Wire.dll", "Korvo.Services.dll"];

    public static int Run(string folder)
    {
        var marker = Path.Combine(folder, "instrumented.txt");
        if (File.Exists(marker))
        {
            Console.WriteLine("Already instrumented.");
            return 0;
        }
        foreach (var name in Assemblies)
        {
            var path = Path.Combine(folder, name);
            var types = Fuzzer.Instrument(path, _ => true, Options.Value).Count();
            Console.WriteLine($"{name}: {types} types instrumented");
        }
        File.WriteAllText(marker, string.Join('\n', Assemblies) + '\n');
        return 0;
    }
}
