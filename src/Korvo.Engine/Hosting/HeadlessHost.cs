namespace Korvo.Engine.Hosting;

/// <summary>
/// Steps the frame loop with a given frame time and no window, as fast as the machine allows.
/// Tests and benchmarks drive whole scenes through it.
/// </summary>
public sealed class HeadlessHost(Game game, float frameTime = 1f / 60f)
{
    public Game Game { get; } = game;

    public float FrameTime { get; set; } = frameTime > 0f ? frameTime : throw new ArgumentOutOfRangeException(nameof(frameTime));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Game.HasQuit; i++) Game.RunFrame(FrameTime);
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Game.Time.UnscaledTime + seconds - 1e-9;
        while (Game.Time.UnscaledTime < end && !Game.HasQuit) Game.RunFrame(FrameTime);
    }

    /// <summary>Runs until the app or the driver asks to stop, then quits the app. Returns the driver's verdict.</summary>
    public int Run(IFrameDriver? driver = null, long maxFrames = long.MaxValue)
    {
        driver?.Attach(Game);
        var exitCode = 0;
        for (long frame = 0; frame < maxFrames && !Game.QuitRequested; frame++)
        {
            if (driver is not null)
            {
                var verdict = driver.BeforeFrame();
                if (verdict is not null) { exitCode = verdict.Value; break; }
            }
            Game.RunFrame(FrameTime);
            if (driver?.Verdict is { } after) { exitCode = after; break; }
        }
        Game.Quit();
        return exitCode;
    }
}

/// <summary>Something that drives the app from outside between frames, such as a script.</summary>
public interface IFrameDriver
{
    void Attach(Game game);

    /// <summary>Acts before the next frame; a value ends the run with that exit code.</summary>
    int? BeforeFrame();

    /// <summary>Set when the driver has finished or failed during a frame.</summary>
    int? Verdict { get; }

    /// <summary>True while the driver owns the pointer and keys (the real devices are not read).</summary>
    bool ControlsInput { get; }
}
