using System.Collections;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;

namespace Korvo.UI;

/// <summary>
/// The frame counter: every <see cref="frequency"/> seconds of application time it counts the frames drawn
/// against the real seconds they took. Others read <see cref="FramesPerSec"/>; 0 until the first sample.
/// </summary>
public sealed class DisplayFPS : Component
{
    public float frequency = 0.5f;

    private readonly WaitForSeconds _wait = new(0.5f);

    /// <summary>The last measured frame rate, rounded to whole frames.</summary>
    public int FramesPerSec { get; private set; }

    /// <summary>How many samples were taken so far.</summary>
    public int Samples { get; private set; }

    protected override void Start() => StartRoutine(count());

    private IEnumerator count()
    {
        while (true)
        {
            var frames = Time.FrameCount;
            var since = Time.RealtimeSinceStartup;
            _wait.Seconds = frequency;
            yield return _wait;
            FramesPerSec = FrameRate(Time.FrameCount - frames, Time.RealtimeSinceStartup - since);
            Samples++;
        }
    }

    /// <summary>Frames over real seconds, to the nearest whole frame; 0 for an interval that took no time.</summary>
    public static int FrameRate(int frames, double seconds) =>
        seconds > 0 ? (int)Math.Round(frames / seconds, MidpointRounding.AwayFromZero) : 0;
}
