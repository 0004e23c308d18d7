using System.Globalization;
using System.Numerics;
using System.Text;
using Korvo.Core;
using Korvo.Engine.Timing;

namespace Korvo.Viewer;

/// <summary>
/// One finger followed from the moment it came down: where it started, where it is, its last movement and
/// what follows from them (direction, average speed). Positions are window pixels, as the touches give them.
/// </summary>
public sealed class TouchInfo
{
    private readonly GameTime _time;
    private Vector2 _currentPosition;
    private bool _isStationary = true;

    /// <summary>Application time (seconds) when the finger was first seen.</summary>
    public float startTime;

    public Vector2 startPosition;

    /// <summary>The last movement, written by whoever follows the finger.</summary>
    public Vector2 deltaPosition;

    public TouchOrientation dragOrientation = TouchOrientation.NOT_ASSIGNED;

    /// <summary>The finger id of the touch.</summary>
    public int id;

    /// <summary>Starts following a finger now, at <paramref name="position"/>.</summary>
    public TouchInfo(GameTime time, Vector2 position, int fingerId)
    {
        _time = time;
        startTime = (float)time.Time;
        startPosition = position;
        _currentPosition = position;
        id = fingerId;
    }

    /// <summary>Where the finger is; once it has been farther than the stationary limit from its start it is never stationary again.</summary>
    public Vector2 currentPosition
    {
        get => _currentPosition;
        set
        {
            _currentPosition = value;
            if (_isStationary && Vector2.Distance(value, startPosition) > GestureUtility.MAX_STATIONARY_DISTANCE_PIXELS) _isStationary = false;
        }
    }

    public bool IsStationary => _isStationary;

    public float TimeSinceStarted => (float)_time.Time - startTime;

    /// <summary>The whole drag: current minus start position.</summary>
    public Vector2 direction => _currentPosition - startPosition;

    /// <summary>Average speed of the whole drag in pixels per second (0 before any time has passed).</summary>
    public float speed => perSecond(direction.Length());

    public float horizontalSpeed => perSecond(MathF.Abs(_currentPosition.X - startPosition.X));

    /// <summary>The average speed along <paramref name="dir"/>: the drag's length projected on it, per second.</summary>
    public float getSpeedInDirection(Vector3 dir)
    {
        var d = new Vector3(direction, 0f);
        var lengths = dir.Length() * d.Length();
        if (lengths <= 0f) return 0f;
        var cos = Vector3.Dot(dir, d) / lengths;
        return perSecond(cos * d.Length());
    }

    /// <summary>Logs the numbers behind the swipe test.</summary>
    public void PrintDebugInfo()
    {
        var average = speed;
        var frame = _time.DeltaTime;
        var deltaSpeed = frame > 0f ? deltaPosition.Length() / frame : 0f;
        var percentage = average > 0f ? Math.Floor(deltaSpeed / average * 100f) : 0d;
        var dir = direction;
        var text = new StringBuilder()
            .Append("meets flick constraints: ").Append(GestureUtility.TouchWasSwipe(this)).Append('\n')
            .Append("average Speed: ").Append(f(average)).Append(" px/sec\n")
            .Append("deltaposition: x=").Append(f(deltaPosition.X)).Append(" y=").Append(f(deltaPosition.Y)).Append('\n')
            .Append("deltaSpeed: ").Append(f(deltaSpeed)).Append(" px/sec\n")
            .Append("\tpercentage of averageSpeed: ").Append(percentage.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("screen direction: x=").Append(f(dir.X)).Append(" y=").Append(f(dir.Y)).Append('\n')
            .Append("\tDot(deltaPosition, direction): ").Append(f(Vector2.Dot(deltaPosition, dir))).Append('\n')
            .Append("total time: ").Append(f(TimeSinceStarted)).Append('\n');
        TarselLog.Log(text.ToString());
    }

    // A drag released in the frame it began has no duration; it has no speed either.
    private float perSecond(float distance)
    {
        var t = TimeSinceStarted;
        return t > 0f ? distance / t : 0f;
    }

    private static string f(float v) => v.ToString(CultureInfo.InvariantCulture);
}
