namespace Korvo.Engine.Timing;

/// <summary>
/// The time facts of one run, advanced once per frame by the frame loop. Scaled values follow
/// <see cref="TimeScale"/> (0 freezes them); real values never do.
/// </summary>
public sealed class GameTime
{
    private const float SmoothingFactor = 0.2f;
    private float _timeScale = 1f;
    private double _levelLoadTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start-up, as counted by frames.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up.</summary>
    public double RealtimeSinceStartup => UnscaledTime;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double TimeSinceLevelLoad => Time - _levelLoadTime;

    public int FrameCount { get; private set; }

    /// <summary>The step of fixed-rate work, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A stalled frame counts for at most this many scaled seconds, so timed work does not leap.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal void Advance(float realDeltaSeconds)
    {
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDeltaSeconds;
        UnscaledTime += realDeltaSeconds;
        DeltaTime = MathF.Min(realDeltaSeconds, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * SmoothingFactor;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = Time;
}
