namespace Korvo.Engine.Tests.Scenes;

public class LaterWorkTests
{
    [Fact]
    public void Put_off_work_waits_for_the_first_frame_then_runs_one_piece_a_frame_and_a_failure_stops_nothing()
    {
        var t = new TestGame();
        var done = new List<string>();
        t.Game.RunLater(() => done.Add($"a@{t.Frame}"));
        t.Game.RunLater(() => throw new InvalidOperationException("broken"));
        t.Game.RunLater(() => done.Add($"c@{t.Frame}"));
        Assert.Equal(3, t.Game.LaterWorkPending);

        t.Step();
        Assert.Empty(done);
        t.Step(3);
        // Each piece runs at the start of a frame, before the frame's clock moves on.
        Assert.Equal(["a@1", "c@3"], done);
        Assert.Equal(0, t.Game.LaterWorkPending);
        Assert.Contains(t.Errors, e => e.Contains("broken"));
    }
}
