namespace Korvo.Engine.Tests.Scenes;

public class LaterWorkTests
{
    [Fact]
    public void Put_off_work_waits_for_the_first_frame_then_runs_a_few_milliseconds_a_frame_and_a_failure_stops_nothing()
    {
        var t = new TestGame();
        var done = new List<string>();
        var frames = new List<int>();
        t.Game.RunLater(() => { done.Add("a"); frames.Add(t.Frame); });
        t.Game.RunLater(() => throw new InvalidOperationException("broken"));
        // Far over a frame's share: what follows waits for the next frame.
        t.Game.RunLater(() => { done.Add("slow"); frames.Add(t.Frame); Thread.Sleep(50); });
        t.Game.RunLater(() => { done.Add("d"); frames.Add(t.Frame); });
        Assert.Equal(4, t.Game.LaterWorkPending);

        t.Step();
        Assert.Empty(done);
        t.Step(4);
        Assert.Equal(["a", "slow", "d"], done);
        Assert.Equal(1, frames[0]);
        Assert.True(frames[2] > frames[1], string.Join(", ", frames));
        Assert.Equal(0, t.Game.LaterWorkPending);
        Assert.Contains(t.Errors, e => e.Contains("broken"));
    }
}
