using System.Diagnostics;
using Korvo.Engine;
using Korvo.Engine.Hosting;

namespace Korvo.Bench;

/// <summary>One scene to measure: a fresh engine, assembled, warmed up, then stepped while counting time and bytes.</summary>
public sealed class BenchScene(string name, Action<Game> assemble)
{
    public const int COMPONENTS = 1_000;
    private const float FRAME_TIME = 1f / 60f;

    public string Name { get; } = name;

    public Measurement Measure(int warmUpFrames, int frames)
    {
        var game = new Game();
        var host = new HeadlessHost(game, FRAME_TIME);
        assemble(game);
        host.Step(warmUpFrames);
        var workBefore = Worker.TotalWork(game);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Timestamps rather than a Stopwatch object, so the measured window holds only the frames.
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;

        return new Measurement(Name, frames, elapsed.TotalSeconds, allocated, collections, Worker.TotalWork(game) - workBefore);
    }

    public static void AddObjects<T>(Game game, int count) where T : Worker, new()
    {
        for (var i = 0; i < count; i++) game.CreateObject($"Worker {i}").AddComponent<T>();
    }
}
