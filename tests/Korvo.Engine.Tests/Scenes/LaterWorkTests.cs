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

    [Theory]
    // Uncapped: only the share at the frame's start (a few milliseconds), so twenty 2 ms pieces take more than one frame.
    [InlineData(0.0, false)]
    // A frame period far longer than the work: the frame's idle time takes it all, in the frame after the first.
    [InlineData(2000.0, true)]
    public void A_frame_that_leaves_time_before_its_present_spends_it_on_put_off_work(double periodMilliseconds, bool allInOneFrame)
    {
        var t = new TestGame();
        t.Game.FramePeriodMilliseconds = periodMilliseconds;
        var done = 0;
        for (var i = 0; i < 20; i++) t.Game.RunLater(() => { done++; Thread.Sleep(2); });

        t.Step();
        Assert.Equal(0, done);
        t.Step();
        Assert.Equal(allInOneFrame, done == 20);
        Assert.Equal(20 - done, t.Game.LaterWorkPending);
        t.Step(20);
        Assert.Equal(20, done);
    }
}
