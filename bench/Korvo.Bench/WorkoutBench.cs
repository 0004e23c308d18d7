using System.Diagnostics;
using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Training;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Bench;

/// <summary>
/// The workouts: the bytes a frame of a running workout allocates once its first step is under way (the main
/// scene headless at 1920 × 1080, speech recorded), against the idle main scene's frame time; and, where
/// espeak-ng is installed, the time from a speech request to its first sample for a phrase from the cache and
/// for a new sentence.
/// </summary>
internal static class WorkoutBench
{
    private const int FRAMES = 1_200;
    private const int SPEECH_RUNS = 7;

    /// <summary>False when a steady frame of a running workout allocated more than an idle frame of the main scene.</summary>
    public static bool Run()
    {
        var clean = runningWorkout();
        Console.WriteLine();
        speechLatency();
        return clean;
    }

    private static bool runningWorkout()
    {
        using var run = MainSceneRun.Start("workout");
        var idle = run.Measure(FRAMES);

        var programs = run.App.Game.FindObjectOfType<TrainingPrograms>() ?? throw new InvalidOperationException("The main scene has no workouts.");
        var workout = run.App.Game.Services!.GetRequiredService<TPsAccessor>().trainingPrograms[1];
        programs.currentWorkout = workout.id;
        programs.Show_WorkoutStartPopup();
        run.Host.StepSeconds(1);
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        // Past the countdown and into the warm-up (60 s), which then runs on for the whole measurement.
        run.Host.StepSeconds(6.2 + 20);
        var running = run.Measure(FRAMES);
        Console.WriteLine($"Workout '{workout.name}' running (main scene, headless 1920 × 1080), {FRAMES:N0} frames of 1/60 s inside one step");
        return MainSceneRun.Report("workout running", idle, running, "the running workout");
    }

    /// <summary>An output that is open and hears nothing: the request-to-first-sample time is the engine's own.</summary>
    private sealed class OpenOutput : IAudioOutput
    {
        public bool IsReady => true;
        public void Play(AudioClip clip, float volume) { }
        public void Stop(AudioClip clip) { }
        public bool IsPlaying(AudioClip clip) => false;
    }

    private static void speechLatency()
    {
        if (!EspeakSpeechEngine.IsInstalled())
        {
            Console.WriteLine("Speech latency: skipped, espeak-ng is not installed.");
            return;
        }
        var cache = Directory.CreateTempSubdirectory("korvo-speech-bench-");
        try
        {
            var engine = new EspeakSpeechEngine(new OpenOutput(), cache.FullName);
            engine.StartTTS();
            engine.SetSpeedRate(TTSManager.SPEECH_RATE);
            var deadline = Stopwatch.StartNew();
            while ((!engine.IsRunning() || !File.Exists(engine.CachePathOf("Get Ready"))) && deadline.Elapsed.TotalSeconds < 10) Thread.Sleep(2);

            double once(string text)
            {
                engine.Speak(text);
                // Polled as the wrapper does once per frame, here every millisecond.
                while (engine.IsUttering()) Thread.Sleep(1);
                return engine.LastLatency * 1000;
            }

            once("Get Ready");
            var cached = Enumerable.Range(0, SPEECH_RUNS).Select(_ => once("Get Ready")).Order().ToArray();
            var fresh = Enumerable.Range(0, SPEECH_RUNS).Select(i => once($"Keep your guard up, round {i + 2}")).Order().ToArray();
            var announced = Enumerable.Range(0, SPEECH_RUNS).Select(i => once($"Next. Jab, Cross, number {i + 2}")).Order().ToArray();
            Console.WriteLine($"Speech request to first sample (espeak-ng, {engine.WordsPerMinute} words a minute), {SPEECH_RUNS} runs, ms");
            Console.WriteLine($"{"",-34} {"min",8} {"median",8} {"max",8} {"× new",7}");
            var newMedian = fresh[SPEECH_RUNS / 2];
            void row(string name, double[] ms) =>
                Console.WriteLine($"{name,-34} {ms[0],8:F2} {ms[ms.Length / 2],8:F2} {ms[^1],8:F2} {ms[ms.Length / 2] / newMedian,7:F3}");
            row("cached phrase", cached);
            row("new sentence", fresh);
            row("new announcement (\"Next.\" cached)", announced);
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }
}
