using Korvo.Testing;
using Korvo.Training.Combo;

namespace Korvo.Tests.Training.Combo;

public sealed class ComboAllocationTests : AppTestBase
{
    [Fact]
    public void A_round_under_way_allocates_nothing_frame_by_frame_calls_included()
    {
        using var s = new WorkoutStage();
        var caller = s.App.Game.FindObjectOfType<ComboCaller>()!;
        var options = new ComboOptions(ComboStyle.Kickboxing, true, ComboDifficulty.Hard, 60, 0, 1, 31);
        Assert.True(caller.Begin(options));
        // The same seed once in full first: every call it makes has been thrown once, every clip, tween and text path run.
        s.App.Wait(ComboCaller.GET_READY_SECONDS + 60 + ComboCaller.FINISH_SECONDS + 0.1);
        Assert.True(caller.Repeat());
        s.App.Wait(ComboCaller.GET_READY_SECONDS + 20);
        var calls = caller.CallsMade;

        // Ten seconds of the round: several calls, each shown, spoken and thrown, the clock ticking, the beeps' seconds.
        Assert.Equal(0, SteadyAllocation.Bytes(() => s.App.Wait(10)));
        Assert.True(caller.CallsMade >= calls + 3);
        Assert.Contains(s.Speech.Texts, t => t.Contains(',', StringComparison.Ordinal));
    }
}
