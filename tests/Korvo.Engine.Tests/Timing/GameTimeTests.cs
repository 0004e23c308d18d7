/*
 * Checks a game's clock by running frames of a known length and reading its time values
 * afterwards. Most tests step a TestGame, whose host supplies the frame time; the others hand a
 * frame time straight to a bare Game or only set a property. Together they pin which values follow
 * the time scale, which are capped, and what a scene load resets.
 */
namespace Korvo.Engine.Tests.Timing;

public sealed class GameTimeTests
{
    private const double Tolerance = 1e-5;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void ScaledTimeFollowsTheTimeScaleAndRealTimeDoesNot(float timeScale)
    {
        var t = new TestGame(0.1f);
        t.Game.Time.TimeScale = timeScale;

        t.Step(5);
        var time = t.Game.Time;
        Assert.Equal(5, time.FrameCount);
        Assert.Equal(0.1f, time.UnscaledDeltaTime);
        Assert.Equal(0.1f * timeScale, time.DeltaTime, Tolerance);
        Assert.Equal(0.5, time.UnscaledTime, Tolerance);
        Assert.Equal(0.5 * timeScale, time.Time, Tolerance);
        // Compared without a tolerance, as both properties must report the same number and not
        // just close ones.
        Assert.Equal(time.UnscaledTime, time.RealtimeSinceStartup);
    }

    /// <summary>
    /// The 2 s frame is cut to the default maximum of 1/3 s first and scaled afterwards, so a scale
    /// of 0.5 gives 0.5/3. Unscaled time keeps the full 2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 3f)]
    [InlineData(0.5f, 0.5f / 3f)]
    public void AStalledFrameCountsForAtMostTheMaximumScaledTime(float timeScale, float expectedDelta)
    {
        var t = new TestGame(2f);
        t.Game.Time.TimeScale = timeScale;

        t.Step();
        Assert.Equal(expectedDelta, t.Game.Time.DeltaTime, Tolerance);
        Assert.Equal(2f, t.Game.Time.UnscaledDeltaTime);
        Assert.Equal(2.0, t.Game.Time.UnscaledTime, Tolerance);

        // With the cap raised to 1 s the next 2 s frame counts as 1 s, so the scaled delta equals
        // the time scale itself.
        t.Game.Time.MaximumDeltaTime = 1f;
        t.Step();
        Assert.Equal(timeScale, t.Game.Time.DeltaTime, Tolerance);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    public void ABrokenFrameTimeCountsTheFrameButNoTime(float frameTime)
    {
        var game = new Game();

        game.RunFrame(frameTime);
        Assert.Equal(1, game.Time.FrameCount);
        Assert.Equal(0f, game.Time.DeltaTime);
        Assert.Equal(0.0, game.Time.UnscaledTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ATimeScaleBelowZeroIsRefused(float timeScale)
    {
        var time = new Game().Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = timeScale);
        // The refused assignment must leave the old scale, here the default of 1, in place.
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void TimeSinceLevelLoadStartsAgainWithEachSceneLoad()
    {
        var t = new TestGame(0.1f);
        t.Game.Scenes.Register(0, "Splash", _ => { });
        t.Game.Scenes.Register(1, "Main", _ => { });
        t.Game.Scenes.LoadScene(0);

        t.Step(10);
        Assert.Equal(1.0, t.Game.Time.TimeSinceLevelLoad, Tolerance);

        t.Game.Scenes.LoadScene(1);
        // Read before another frame runs: the load itself sets the value back to zero, while Time
        // goes on to 1.3 below.
        Assert.Equal(0.0, t.Game.Time.TimeSinceLevelLoad);
        t.Step(3);
        Assert.Equal(0.3, t.Game.Time.TimeSinceLevelLoad, Tolerance);
        Assert.Equal(1.3, t.Game.Time.Time, Tolerance);
    }

    [Fact]
    public void SmoothDeltaTimeFollowsAChangedFrameTimeWithoutJumping()
    {
        var t = new TestGame(0.1f);
        t.Step(30);
        Assert.Equal(0.1f, t.Game.Time.SmoothDeltaTime, Tolerance);

        t.Host.FrameTime = 0.02f;
        var previous = t.Game.Time.SmoothDeltaTime;
        for (var i = 0; i < 60; i++)
        {
            t.Step();
            var smooth = t.Game.Time.SmoothDeltaTime;
            // The previous value is the upper bound, so the smoothed time may only fall towards
            // 0.02 and may not undershoot it.
            Assert.InRange(smooth, 0.02f, previous);
            previous = smooth;
        }
        Assert.Equal(0.02f, previous, 1e-4);
    }

    [Fact]
    public void SmoothDeltaTimeDoesNotLeapWithOneOddFrame()
    {
        var t = new TestGame(0.1f);
        t.Step(30);
        t.Host.FrameTime = 0.02f;
        t.Step();
        // The frame time drops by 0.08, yet the smoothed value may fall by no more than 0.05 and
        // must fall by at least 0.001.
        Assert.InRange(t.Game.Time.SmoothDeltaTime, 0.05f, 0.099f);
    }

    [Fact]
    public void StepSecondsRunsWholeFramesUntilTheTimeHasPassed()
    {
        var t = new TestGame(0.25f);
        // 1.1 s at 0.25 s a frame is 4.4 frames, rounded up to 5. The 1.0 s below divides evenly
        // and adds exactly 4, with no extra frame.
        t.Host.StepSeconds(1.1);
        Assert.Equal(5, t.Game.Time.FrameCount);
        t.Host.StepSeconds(1.0);
        Assert.Equal(9, t.Game.Time.FrameCount);
    }
}
