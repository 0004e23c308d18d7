using System.Diagnostics;
using Korvo.Core;
using Korvo.Engine.Rendering;
using TarselAnalytics;

namespace Korvo.ServicesBench;

/// <summary>
/// The main scene's frame, headless, idle and with analytics recording a report every frame (far more
/// often than any user clicks): time and bytes per frame. An idle frame must allocate nothing.
/// </summary>
public static class FrameBench
{
    private const int FRAMES = 6000;

    public static bool Run()
    {
        var folder = Directory.CreateTempSubdirectory("korvo-frame-bench-");
        try
        {
            using var app = KorvoApp.Create(CommandLine.Parse(["--skip-splash", "--data-dir", folder.FullName]), new HeadlessRenderer(1920, 1080));
            app.LoadFirstScene();
            var analytics = (IAnalyticsService)app.Game.Services!.GetService(typeof(IAnalyticsService))!;
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!analytics.IsInitialized() && DateTime.UtcNow < until)
            {
                app.Game.RunFrame(1f / 60f);
                Thread.Sleep(1);
            }
            for (var i = 0; i < 600; i++) app.Game.RunFrame(1f / 60f);

            // The first few thousand frames pay for tiered compilation and the menu's opening moves.
            for (var k = 0; k < 3; k++)
            {
                measure(app, () => { });
                measure(app, () => analytics.FavoritedMove("jab"));
            }
            var idle = measure(app, () => { });
            var recording = measure(app, () => analytics.FavoritedMove("jab"));
            var events = app.Analytics.Store?.Events().Count ?? 0;

            Console.WriteLine($"Main scene frame, headless, {FRAMES:N0} frames each (analytics initialised: {analytics.IsInitialized()})");
            Console.WriteLine($"  idle                      {idle.Micros,8:F1} µs/frame  {idle.Bytes,8:F1} bytes/frame");
            Console.WriteLine($"  a report every frame      {recording.Micros,8:F1} µs/frame  {recording.Bytes,8:F1} bytes/frame  ({recording.Micros - idle.Micros:F1} µs and {recording.Bytes - idle.Bytes:F0} bytes a report; {events:N0} events stored)");
            Console.WriteLine($"  recording against idle    {recording.Micros / idle.Micros,8:F2} ×");
            return idle.Bytes == 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    private static (double Micros, double Bytes) measure(KorvoApp app, Action perFrame)
    {
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < FRAMES; i++)
        {
            perFrame();
            app.Game.RunFrame(1f / 60f);
        }
        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FRAMES;
        return (micros, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES);
    }
}
