using Korvo.Core;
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
        var run = MainSceneRun.Start("combo");
        try
        {
            var idle = run.Measure(FRAMES);

            var caller = run.App.Game.FindObjectOfType<ComboCaller>() ?? throw new InvalidOperationException("The main scene has no combo caller.");
            var options = new ComboOptions(ComboStyle.Kickboxing, true, ComboDifficulty.Hard, 90, 0, 1, 2026);
            if (!caller.Begin(options)) throw new InvalidOperationException("The combo caller did not start.");
            run.Host.StepSeconds(ComboCaller.GET_READY_SECONDS + options.RoundSeconds + ComboCaller.FINISH_SECONDS + 0.1);
            if (!caller.Repeat()) throw new InvalidOperationException("The combo session did not start again.");
            run.Host.StepSeconds(ComboCaller.GET_READY_SECONDS + 20);
            var calls = caller.CallsMade;
            var running = run.Measure(FRAMES);
            calls = caller.CallsMade - calls;

            Console.WriteLine($"Combo round under way (kickboxing with defences, hard; main scene, headless 1920 × 1080), {FRAMES:N0} frames of 1/60 s, {calls} calls");
            return MainSceneRun.Report("combo round", idle, running, "the combo round");
        }
        finally
        {
            KorvoState.Machine.ChangeToState(AppStates.UNKOWN);
            run.Dispose();
        }
    }
}
