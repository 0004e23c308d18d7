using System.Diagnostics;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Scenes.Gallery;

namespace Korvo.Bench;

/// <summary>
/// The widget gallery scene as the app builds it, headless at 1920 × 1080: per-frame time and bytes while it
/// stands idle, and while its tween demo runs (started again each time it ends, the restarts counted too).
/// </summary>
internal static class GalleryBench
{
    private const int WARM_UP_FRAMES = 1500;
    private const int FRAMES = 3000;

    /// <summary>Prints the figures; false when a measured frame allocated.</summary>
    public static bool Run()
    {
        var data = Directory.CreateTempSubdirectory("korvo-gallery-bench-");
        try
        {
            var renderer = new HeadlessRenderer(1920, 1080);
            using var app = KorvoApp.Create(CommandLine.Parse(["--scene", "gallery", "--data-dir", data.FullName]), renderer);
            app.LoadFirstScene();
            var host = new HeadlessHost(app.Game);
            host.Step(5);
            var screen = app.Game.FindObjectOfType<GalleryScreen>()
                ?? throw new InvalidOperationException("The gallery scene has no gallery screen.");
            // Over the page's background, between the groups.
            app.Game.Input.SetPointerPosition(new Vector2(1900f, 1070f));

            var idle = measure("idle", host, () => { });
            var restarts = 0;
            var tweening = measure("tween running", host, () =>
            {
                if (screen.TweensRunning) return;
                screen.PlayTweens();
                restarts++;
            });
            Console.WriteLine($"gallery tween demo started {restarts} times over {WARM_UP_FRAMES + FRAMES:N0} frames");
            Console.WriteLine($"gallery draw calls per frame: {renderer.DrawCallsLastFrame}");
            return idle == 0 && tweening == 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static long measure(string name, HeadlessHost host, Action beforeFrame)
    {
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            beforeFrame();
            host.Step();
        }
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < FRAMES; i++)
        {
            beforeFrame();
            host.Step();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"gallery, {name}: {elapsed.TotalMicroseconds / FRAMES:F1} µs and {bytes / (double)FRAMES:F2} bytes per frame ({bytes:N0} bytes in {FRAMES:N0} frames)");
        return bytes;
    }
}
