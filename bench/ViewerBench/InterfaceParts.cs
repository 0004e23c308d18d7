using System.Diagnostics;
using System.Globalization;

namespace Korvo.ViewerBench;

/// <summary>
/// The plain loop with the recorded interface drawn whole, in part, in other ways with the same look, and not at all,
/// the ways in turns, run after run.
/// Besides the wall time it prints the processor time the whole process spent per frame: on a software
/// rasteriser that is the work done by all its threads, and it varies far less with the machine's load.
/// </summary>
internal static class InterfaceParts
{
    private static readonly (string Name, InterfacePart Part, bool Drawn)[] Ways =
    [
        ("as recorded", InterfacePart.AsRecorded, true),
        ("no large panels", InterfacePart.NoLargePanels, true),
        ("square large panels", InterfacePart.SquareLargePanels, true),
        ("panels cut under rows", InterfacePart.LargePanelsCut, true),
        ("opaque fills unblended", InterfacePart.OpaqueUnblended, true),
        ("one cached picture", InterfacePart.CachedPicture, true),
        ("no shapes", InterfacePart.NoShapes, true),
        ("no glyphs", InterfacePart.NoGlyphs, true),
        ("glyphs last", InterfacePart.GlyphsLast, true),
        ("no interface", InterfacePart.AsRecorded, false),
    ];

    /// <param name="shots">When set, one frame of every way is saved there first, to see that the ways meant to look the same do.</param>
    public static void Measure(PlainLoop plain, PlainInterface ui, int runs, int frames, int firstFrame, string? shots)
    {
        var names = Ways.Select(w => w.Name).ToArray();
        var wall = new double[names.Length, runs];
        var cpu = new double[names.Length, runs];
        var process = Process.GetCurrentProcess();
        var frame = firstFrame;
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            for (var w = 0; w < Ways.Length; w++)
            {
                plain.WithInterface = Ways[w].Drawn;
                ui.Variant = Ways[w].Part;
                plain.ShotPath = Path.Combine(shots, $"parts-{w:D2}-{Ways[w].Name.Replace(' ', '-')}.png");
                plain.Run(1, frame);
            }
        }
        for (var r = 0; r < runs; r++)
            for (var w = 0; w < names.Length; w++)
            {
                process.Refresh();
                var before = process.TotalProcessorTime;
                plain.WithInterface = Ways[w].Drawn;
                ui.Variant = Ways[w].Part;
                wall[w, r] = plain.Run(frames, frame).Seconds / frames * 1e3;
                frame += frames;
                process.Refresh();
                cpu[w, r] = (process.TotalProcessorTime - before).TotalMilliseconds / frames;
            }
        ui.Variant = InterfacePart.AsRecorded;
        plain.WithInterface = true;
        Console.WriteLine($"the interface in parts, {runs} runs of {frames} frames, min / median / max; processor ms = all threads' time per frame");
        Console.WriteLine($"{"way",-24} {"wall ms",-18} {"processor ms",-20} {"processor ms − as recorded (median of the runs)"}");
        for (var w = 0; w < names.Length; w++)
        {
            var diff = new double[runs];
            for (var r = 0; r < runs; r++) diff[r] = cpu[w, r] - cpu[0, r];
            Console.WriteLine($"{names[w],-24} {mmm(row(wall, w)),-18} {mmm(row(cpu, w)),-20} {median(diff).ToString("F1", CultureInfo.InvariantCulture)}");
        }
    }

    private static double[] row(double[,] v, int w) => Enumerable.Range(0, v.GetLength(1)).Select(r => v[w, r]).ToArray();

    private static string mmm(double[] v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v.Min():F1}/{median(v):F1}/{v.Max():F1}");

    private static double median(double[] v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
