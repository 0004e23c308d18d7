using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Training;
using Korvo.Training.Combo;

namespace Korvo.Bench;

/// <summary>
/// The combo caller: the bytes and time of a frame inside a round (calls shown, spoken and thrown, the clock
/// ticking) on the main scene headless at 1920 × 1080 with speech recorded, against the idle main scene. The
/// same seed is run once in full first, so that every call of the measured round has been made once.
/// </summary>
internal static class ComboBench
{
    private const int FRAMES = 1_200;

    /// <summary>False when a frame inside a round allocated more than an idle frame of the main scene.</summary>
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
            var idle = WorkoutBench.measure(host, FRAMES);

            var caller = app.Game.FindObjectOfType<ComboCaller>() ?? throw new InvalidOperationException("The main scene has no combo caller.");
            // The workout benchmark before this one leaves its workout's state behind (the state is the process's).
            if (KorvoState.InsideWorkout) KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STOPPED);
            var options = new ComboOptions(ComboStyle.Kickboxing, true, ComboDifficulty.Hard, 60, 0, 1, 31);
            if (!caller.Begin(options)) throw new InvalidOperationException("The combo caller did not start.");
            host.StepSeconds(ComboCaller.GET_READY_SECONDS + 60 + ComboCaller.FINISH_SECONDS + 0.1);
            if (!caller.Repeat()) throw new InvalidOperationException("The combo caller did not start again.");
            host.StepSeconds(ComboCaller.GET_READY_SECONDS + 10);
            var calls = caller.CallsMade;
            var running = WorkoutBench.measure(host, FRAMES);
            Console.WriteLine($"Combo caller running (main scene, headless 1920 × 1080), {FRAMES:N0} frames of 1/60 s inside a round, {caller.CallsMade - calls} calls made");
            Console.WriteLine($"{"",-22} {"µs/frame",10} {"bytes/frame",12} {"× idle",8}");
            Console.WriteLine($"{"idle main scene",-22} {idle.Micros,10:F1} {idle.Bytes,12:F2} {1.0,8:F2}");
            Console.WriteLine($"{"combo caller round",-22} {running.Micros,10:F1} {running.Bytes,12:F2} {running.Micros / idle.Micros,8:F2}");
            var added = running.Bytes - idle.Bytes;
            Console.WriteLine($"bytes per frame the combo caller adds: {added:F2}");
            if (added > 0) Console.WriteLine("FAIL: a frame of the combo caller allocated.");
            return added <= 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
