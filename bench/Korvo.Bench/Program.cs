using System.Diagnostics;
using System.Globalization;

namespace Korvo.Bench;

/// <summary>
/// The foundation benchmark: the headless frame loop with an empty scene, with 1,000 routines and with
/// 1,000 per-frame steps. Prints frames per second, time and bytes allocated per frame, and each scene's
/// cost against the empty one; then the interface list and the widget gallery. Exits with 1 when a
/// steady-state frame of the foundation scenes or of the gallery allocates.
/// </summary>
public static class Program
{
    private const int DEFAULT_FRAMES = 20_000;
    private const int WARM_UP_FRAMES = 600;

    public static int Main(string[] args)
    {
        if (!tryReadFrames(args, out var frames))
        {
            Console.Error.WriteLine("usage: Korvo.Bench [--frames N]   (N: whole number of measured frames, 1 or more)");
            return 2;
        }

        BenchScene[] scenes =
        [
            new("empty scene", _ => { }),
            new("1,000 routines", g => BenchScene.AddObjects<RoutineWorker>(g, BenchScene.COMPONENTS)),
            new("1,000 updates", g => BenchScene.AddObjects<UpdateWorker>(g, BenchScene.COMPONENTS)),
        ];

        Console.WriteLine($"Headless host, {frames:N0} measured frames after {WARM_UP_FRAMES} warm-up frames, frame time 1/60 s");
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical processors, server GC: {System.Runtime.GCSettings.IsServerGC}");
        Console.WriteLine();

        var results = new List<Measurement>();
        foreach (var scene in scenes) results.Add(scene.Measure(WARM_UP_FRAMES, frames));

        var empty = results[0];
        Console.WriteLine($"{"scene",-16} {"frames/s",12} {"µs/frame",10} {"bytes/frame",12} {"gen0 GCs",9} {"× empty",8} {"work done",11}");
        foreach (var m in results)
        {
            Console.WriteLine(
                $"{m.Name,-16} {m.FramesPerSecond,12:N0} {m.MicrosecondsPerFrame,10:F2} {m.BytesPerFrame,12:F2} " +
                $"{m.Gen0Collections,9} {m.MicrosecondsPerFrame / empty.MicrosecondsPerFrame,8:F1} {m.Work,11:N0}");
        }

        Console.WriteLine();
        UIListBench.Run();
        Console.WriteLine();
        var galleryClean = GalleryBench.Run();
        Console.WriteLine();
        MenuBench.Run();
        Console.WriteLine();
        // Before the workouts: the state machine is the process's, and a session needs it outside a workout.
        var comboClean = ComboBench.Run();
        Console.WriteLine();
        var workoutClean = WorkoutBench.Run();

        var allocating = results.FindAll(m => m.BytesAllocated > 0);
        if (allocating.Count == 0 && galleryClean && workoutClean && comboClean) return 0;
        Console.WriteLine();
        foreach (var m in allocating)
            Console.WriteLine($"FAIL: '{m.Name}' allocated {m.BytesAllocated:N0} bytes over {m.Frames:N0} steady-state frames.");
        if (!galleryClean) Console.WriteLine("FAIL: the gallery scene allocated in steady-state frames.");
        if (!comboClean) Console.WriteLine("FAIL: a combo round allocated in steady-state frames.");
        return 1;
    }

    private static bool tryReadFrames(string[] args, out int frames)
    {
        frames = DEFAULT_FRAMES;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--frames" || i + 1 >= args.Length) return false;
            if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1) return false;
        }
        return true;
    }
}

public sealed record Measurement(
    string Name, int Frames, double Seconds, long BytesAllocated, int Gen0Collections, long Work)
{
    public double FramesPerSecond => Frames / Seconds;

    public double MicrosecondsPerFrame => Seconds * 1e6 / Frames;

    public double BytesPerFrame => (double)BytesAllocated / Frames;
}
