using Korvo.Engine.UI;
using Korvo.UI;
using Tarsel.Config;

namespace Korvo.Training;

/// <summary>
/// The way into the workouts: one row per workout with its name, difficulty, length and description. Choosing a
/// row selects that workout and opens its start panel; the start panel's cancel comes back here.
/// </summary>
public sealed class WorkoutsListPanel : TarselPopup
{
    public const string ROW_PREFIX = "Workout_";

    public TrainingPrograms? _trainingPrograms;
    public Button? _closeButton;

    /// <summary>The rows' texts, refreshed at every show (the short-break length may have changed).</summary>
    public readonly List<(TrainingProgramsData Workout, Button Row, Label Length)> Rows = new();

    protected override void Awake()
    {
        base.Awake();
        _closeButton?.OnClick.AddListener(() => Hide(true));
        foreach (var (workout, row, _) in Rows) row.OnClick.AddListener(() => Choose(workout.id));
    }

    public override void Show(bool animated = true)
    {
        foreach (var (workout, _, length) in Rows) length.Text = LengthText(workout);
        base.Show(animated);
    }

    /// <summary>Selects the workout and opens its start panel in place of this list.</summary>
    public void Choose(string id)
    {
        if (_trainingPrograms is null) return;
        _trainingPrograms.currentWorkout = id;
        Hide(true);
        _trainingPrograms.Show_WorkoutStartPopup();
    }

    /// <summary>The workout's length as it would run now: with the warm-up while the start panel offers it switched on.</summary>
    public static string LengthText(TrainingProgramsData workout)
    {
        var seconds = 0;
        var entries = workout.tpmoves;
        for (var i = 0; i < entries.Count; i++)
        {
            seconds += entries[i].duration;
            if (!entries[i].isBreak && i + 1 < entries.Count && !entries[i + 1].isBreak) seconds += Workouts.ShortBreakTime;
        }
        if (Workouts.NeedsWarmup) seconds += Workouts.WarmupTime + Workouts.ShortBreakTime;
        var minutes = (int)Math.Round(seconds / 60.0);
        return minutes < 1 ? $"{seconds} s" : $"{minutes} min";
    }

    public static string DifficultyName(int difficulty) => difficulty switch
    {
        1 => "Easy",
        2 => "Medium",
        _ => "Hard",
    };
}
