using System.Diagnostics;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Training;
using Korvo.Training.Combo;

namespace Korvo.Bench;

/// <summary>
/// The combo caller: time and bytes per frame of a round under way (calls shown, spoken to a recording engine
/// and thrown on the figure, the clock ticking) against the idle main scene, headless at 1920 × 1080. The seed's
/// session is run once in full first and then again, so that every call measured has been thrown once.
/// </summary>
internal static class ComboBench
{
    private const int FRAMES = 1_800;

    /// <summary>False when a frame of a round under way allocated more than an idle frame of the main scene.</summary>
    public static bool Run()
    {
        var data = Directory.CreateTempSubdirectory("korvo-combo-bench-");
        try
        {
            using var app = KorvoApp.Create(CommandLine.Parse(["--data-dir", data.FullName, "--scene", "Main"]), new HeadlessRenderer(1920, 1080));
            app.LoadFirstScene();
            var host = new HeadlessHost(app.Game);
            var speech = new RecordingSpeechEngine(() => app.Game.Time.UnscaledTime);
            TTSManager.EngineFactory = () => speech;
            host.Step(900);
            var idle = measure(host, FRAMES);

            var caller = app.Game.FindObjectOfType<ComboCaller>() ?? throw new InvalidOperationException("The main scene has no combo caller.");
            var options = new ComboOptions(ComboStyle.Kickboxing, true, ComboDifficulty.Hard, 90, 0, 1, 2026);
            if (!caller.Begin(options)) throw new InvalidOperationException("The combo caller did not start.");
            host.StepSeconds(ComboCaller.GET_READY_SECONDS + options.RoundSeconds + ComboCaller.FINISH_SECONDS + 0.1);
            if (!caller.Repeat()) throw new InvalidOperationException("The combo session did not start again.");
            host.StepSeconds(ComboCaller.GET_READY_SECONDS + 20);
            var calls = caller.CallsMade;
            var running = measure(host, FRAMES);
            calls = caller.CallsMade - calls;

            Console.WriteLine($"Combo round under way (kickboxing with defences, hard; main scene, headless 1920 × 1080), {FRAMES:N0} frames of 1/60 s, {calls} calls");
            Console.WriteLine($"{"",-22} {"µs/frame",10} {"bytes/frame",12} {"× idle",8}");
            Console.WriteLine($"{"idle main scene",-22} {idle.Micros,10:F1} {idle.Bytes,12:F2} {1.0,8:F2}");
            Console.WriteLine($"{"combo round",-22} {running.Micros,10:F1} {running.Bytes,12:F2} {running.Micros / idle.Micros,8:F2}");
            var added = running.Bytes - idle.Bytes;
            Console.WriteLine($"bytes per frame the combo round adds: {added:F2}");
            if (added > 0) Console.WriteLine("FAIL: a frame of a combo round allocated.");
            return added <= 0;
        }
        finally
        {
            KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
            data.Delete(recursive: true);
        }
    }

    private static (double Micros, double Bytes) measure(HeadlessHost host, int frames)
    {
        host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }
}
