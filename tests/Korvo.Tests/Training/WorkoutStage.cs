using Korvo.Core;
using Korvo.Tests.Support;
using Korvo.Training;
using Korvo.Viewer;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Training;

/// <summary>The main scene with a recording speech engine, and the moves of the workouts that tests add.</summary>
public sealed class WorkoutStage : IDisposable
{
    private readonly TempFolder _data = new();

    public WorkoutStage()
    {
        // Full logging: the tests read the workout's own trace.
        File.WriteAllText(Path.Combine(_data.Path, "log_enabled"), "");
        App = new SceneDriver(_data.Path, "--scene", "Main");
        Speech = new RecordingSpeechEngine(() => App.Game.Time.UnscaledTime);
        TTSManager.EngineFactory = () => Speech;
        Log = new LogCapture();
    }

    public SceneDriver App { get; }
    public RecordingSpeechEngine Speech { get; }
    public LogCapture Log { get; }
    public TrainingPrograms Programs => App.Game.FindObjectOfType<TrainingPrograms>()!;
    public WorkoutDisplay Display => App.Game.FindObjectOfType<WorkoutDisplay>(includeInactive: true)!;
    public WorkoutStartPanel StartPanel => App.Game.FindObjectOfType<WorkoutStartPanel>(includeInactive: true)!;
    public PausePanel PausePanel => App.Game.FindObjectOfType<PausePanel>(includeInactive: true)!;
    public WorkoutCompletePanel CompletePanel => App.Game.FindObjectOfType<WorkoutCompletePanel>(includeInactive: true)!;
    public AppStates State => KorvoState.Machine.CurrentState;
    public double Now => App.Game.Time.Time;

    public string Label(string name) => App.Game.FindObject(name, includeInactive: true)!.GetComponent<Engine.UI.Label>()!.Text;

    /// <summary>Adds a workout of catalogue moves ("jab:30", "break:60") to the app's list.</summary>
    public TrainingProgramsData Add(string id, params string[] entries)
    {
        var catalogue = App.App.Catalogue;
        var moves = entries.Select(e =>
        {
            var (what, seconds) = (e.Split(':')[0], int.Parse(e.Split(':')[1]));
            return what == "break" ? TPMoveData.Break(seconds) : TPMoveData.Move(catalogue.FindMove(what)!, seconds);
        });
        var workout = new TrainingProgramsData(id, "Test " + id, 2, "A workout of the tests.", moves);
        App.Game.Services!.GetRequiredService<TPsAccessor>().trainingPrograms.Add(workout);
        return workout;
    }

    /// <summary>Opens the start panel of the workout as the list does.</summary>
    public void Open(string id)
    {
        Programs.currentWorkout = id;
        Programs.Show_WorkoutStartPopup();
        App.Wait(0.8);
    }

    /// <summary>Presses start and runs on until the routine has begun; returns the time of the beginning.</summary>
    public double Start()
    {
        App.Click("WorkoutStartButton");
        while (State != AppStates.WORKOUT_STARTED) App.Step();
        return Now;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of application time after <paramref name="from"/>.</summary>
    public void RunTo(double from, double seconds)
    {
        while (Now < from + seconds - 1e-6) App.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        App.Dispose();
        _data.Dispose();
    }
}
