using System.Diagnostics;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Training;

namespace Korvo.Bench;

/// <summary>
/// The main scene headless at 1920 × 1080 on a fresh data folder with speech recorded, settled past the
/// start-up's own work (analytics, news, the first layouts); measures stretches of frames and prints a
/// running stretch against the idle one.
/// </summary>
internal sealed class MainSceneRun : IDisposable
{
    private readonly DirectoryInfo _data;

    public KorvoApp App { get; }
    public HeadlessHost Host { get; }

    private MainSceneRun(DirectoryInfo data, KorvoApp app)
    {
        _data = data;
        App = app;
        Host = new HeadlessHost(app.Game);
    }

    public static MainSceneRun Start(string name)
    {
        var data = Directory.CreateTempSubdirectory($"korvo-{name}-bench-");
        var app = KorvoApp.Create(CommandLine.Parse(["--data-dir", data.FullName, "--scene", "Main"]), new HeadlessRenderer(1920, 1080));
        var run = new MainSceneRun(data, app);
        app.LoadFirstScene();
        var speech = new RecordingSpeechEngine(() => app.Game.Time.UnscaledTime);
        TTSManager.EngineFactory = () => speech;
        run.Host.Step(900);
        SettleQualitySearch(app.Game, run.Host);
        return run;
    }

    /// <summary>
    /// Steps until a first start's quality search has settled: it builds the figures' finer meshes as it climbs,
    /// so frames before its end are not steady ones.
    /// </summary>
    public static void SettleQualitySearch(Korvo.Engine.Game game, HeadlessHost host)
    {
        var scaler = game.FindObjectOfType<Korvo.UI.QualityScaler>(includeInactive: true);
        for (var waited = 0.0; scaler is { IsSearching: true }; waited += 0.5)
        {
            if (waited > 120) throw new InvalidOperationException("The quality search did not settle in two minutes of frames.");
            host.StepSeconds(0.5);
        }
    }

    /// <summary>Time and bytes per frame over <paramref name="frames"/> frames, after ten to settle.</summary>
    public (double Micros, double Bytes) Measure(int frames)
    {
        Host.Step(10);
        // Buffer handed back first, so no runtime pause can charge its unused rest (tests/Shared/SteadyAllocation.cs).
        GC.Collect(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A timestamp, not a Stopwatch object, so the stretch counts only the frames' bytes.
        var start = Stopwatch.GetTimestamp();
        Host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }

    /// <summary>
    /// Prints the two stretches and what the running one adds; false when it allocated more than the idle one
    /// (the idle scene's own bytes, if any, are the menu's and the viewer's).
    /// </summary>
    public static bool Report(string label, (double Micros, double Bytes) idle, (double Micros, double Bytes) running, string what)
    {
        Console.WriteLine($"{"",-22} {"µs/frame",10} {"bytes/frame",12} {"× idle",8}");
        Console.WriteLine($"{"idle main scene",-22} {idle.Micros,10:F1} {idle.Bytes,12:F2} {1.0,8:F2}");
        Console.WriteLine($"{label,-22} {running.Micros,10:F1} {running.Bytes,12:F2} {running.Micros / idle.Micros,8:F2}");
        var added = running.Bytes - idle.Bytes;
        Console.WriteLine($"bytes per frame {what} adds: {added:F2}");
        if (added > 0) Console.WriteLine($"FAIL: a frame of {what} allocated.");
        return added <= 0;
    }

    public void Dispose()
    {
        App.Dispose();
        _data.Delete(recursive: true);
    }
}
