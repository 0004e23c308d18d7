using System.Numerics;

namespace Korvo.Engine.Gestures;

/// <summary>
/// A drag of one or more fingers. It is recognised once the fingers' centroid has moved farther than
/// the threshold with a number of fingers between <see cref="MinimumNumberOfTouches"/> and
/// <see cref="MaximumNumberOfTouches"/>; it ends when their number leaves that range or they lift.
/// Fingers that come or go during the pan (within the range) do not make the centroid jump.
/// More fingers than the maximum before it is recognised make it fail.
/// </summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    private int _minimum = 1;
    private int _maximum = MaxTrackedTouches;
    private Vector2 _start;
    private Vector2 _last;

    /// <summary>The fewest fingers that pan (1 unless set).</summary>
    public int MinimumNumberOfTouches
    {
        get => _minimum;
        set => _minimum = checkCount(value);
    }

    /// <summary>The most fingers that pan (<see cref="GestureRecognizer.MaxTrackedTouches"/> unless set).</summary>
    public int MaximumNumberOfTouches
    {
        get => _maximum;
        set => _maximum = checkCount(value);
    }

    /// <summary>Movement of the centroid since the fingers came down, in pixels.</summary>
    public Vector2 Translation { get; private set; }

    /// <summary>
    /// Movement of the centroid since the previous report, in pixels. At Began it is the movement since
    /// the fingers came down, so the deltas of Began and of every Changed add up to <see cref="Translation"/>.
    /// </summary>
    public Vector2 Delta { get; private set; }

    /// <summary>The centroid's speed over the last frame, in pixels per second; at Ended, that of the last frame with fingers down.</summary>
    public Vector2 Velocity { get; private set; }

    private protected override void ProcessTouches(bool touchesChanged, bool touchesCanceled, float deltaTime, float thresholdPixels)
    {
        var count = TrackedTouchCount;
        var centroid = Centroid;
        if (!IsInProgress)
        {
            if (count == 0) return;
            if (count > _maximum)
            {
                SetState(GestureRecognizerState.Failed);
                return;
            }
            if (touchesChanged)
            {
                _start = centroid;
                _last = centroid;
                return;
            }
            if (count < _minimum || Vector2.Distance(centroid, _start) <= thresholdPixels) return;
            Translation = centroid - _start;
            Delta = Translation;
            Velocity = speed(centroid - _last, deltaTime);
            _last = centroid;
            TryBegin();
            return;
        }
        if (touchesCanceled || count < _minimum || count > _maximum)
        {
            Delta = Vector2.Zero;
            SetState(touchesCanceled ? GestureRecognizerState.Cancelled : GestureRecognizerState.Ended);
            return;
        }
        // A finger came or went: carry on from the new centroid without a jump.
        if (touchesChanged)
        {
            _start += centroid - _last;
            _last = centroid;
        }
        var delta = centroid - _last;
        _last = centroid;
        Delta = delta;
        Velocity = speed(delta, deltaTime);
        if (delta == Vector2.Zero) return;
        Translation = centroid - _start;
        SetState(GestureRecognizerState.Changed);
    }

    private static Vector2 speed(Vector2 delta, float deltaTime) => deltaTime > 0f ? delta / deltaTime : Vector2.Zero;

    private static int checkCount(int value) =>
        value is >= 1 and <= MaxTrackedTouches ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A pan takes 1 to {MaxTrackedTouches} fingers.");
}
