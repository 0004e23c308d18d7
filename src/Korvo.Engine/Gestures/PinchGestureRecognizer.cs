using System.Numerics;

namespace Korvo.Engine.Gestures;

/// <summary>
/// Two fingers moving apart or together. It is recognised once their distance has changed by more than
/// the threshold and ends when a finger lifts or a third one comes down; a third finger before it is
/// recognised makes it fail. The centroid of the two is the pinch's focus.
/// </summary>
public sealed class PinchGestureRecognizer : GestureRecognizer
{
    // Fingers on the same spot have no meaningful ratio; distances are taken as at least this.
    private const float MinimumDistance = 1f;

    private float _scaleSpeed = 1f;
    private float _startDistance;
    private float _lastDistance;

    /// <summary>
    /// How strongly the fingers' distance ratio turns into scale: the reported values are that ratio to
    /// this power (1 follows the fingers, 2 scales twice as fast, 0.5 half as fast; 1 unless set).
    /// </summary>
    public float ScaleSpeed
    {
        get => _scaleSpeed;
        set => _scaleSpeed = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale speed must be positive.");
    }

    /// <summary>The scale since the fingers came down: their distance now over their distance then.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The change of scale since the previous report (1 when nothing changed): multiply a size by it at
    /// Began and at every Changed and the size follows the fingers. The product of all of them is <see cref="Scale"/>.
    /// </summary>
    public float ScaleMultiplier { get; private set; } = 1f;

    /// <summary>The distance between the two fingers, in pixels.</summary>
    public float Distance { get; private set; }

    /// <summary>How much the distance grew since the previous report, in pixels (negative when the fingers close).</summary>
    public float DistanceDelta { get; private set; }

    private protected override void ProcessTouches(bool touchesChanged, bool touchesCanceled, float deltaTime, float thresholdPixels)
    {
        var count = TrackedTouchCount;
        if (!IsInProgress)
        {
            if (count == 0) return;
            if (count > 2)
            {
                SetState(GestureRecognizerState.Failed);
                return;
            }
            if (count < 2) return;
            var distance = currentDistance();
            Distance = distance;
            if (touchesChanged)
            {
                _startDistance = distance;
                _lastDistance = distance;
                return;
            }
            if (MathF.Abs(distance - _startDistance) <= thresholdPixels) return;
            Scale = ratio(distance, _startDistance);
            ScaleMultiplier = Scale;
            DistanceDelta = distance - _startDistance;
            _lastDistance = distance;
            TryBegin();
            return;
        }
        if (touchesCanceled || count != 2)
        {
            ScaleMultiplier = 1f;
            DistanceDelta = 0f;
            SetState(touchesCanceled ? GestureRecognizerState.Cancelled : GestureRecognizerState.Ended);
            return;
        }
        var now = currentDistance();
        Distance = now;
        // One finger lifted as another came down: go on from the new pair without a jump in scale.
        if (touchesChanged)
        {
            _startDistance = MathF.Max(now, MinimumDistance) * MathF.Max(_startDistance, MinimumDistance) / MathF.Max(_lastDistance, MinimumDistance);
            _lastDistance = now;
        }
        DistanceDelta = now - _lastDistance;
        if (DistanceDelta == 0f)
        {
            ScaleMultiplier = 1f;
            return;
        }
        ScaleMultiplier = ratio(now, _lastDistance);
        Scale = ratio(now, _startDistance);
        _lastDistance = now;
        SetState(GestureRecognizerState.Changed);
    }

    private float currentDistance() => Vector2.Distance(TrackedPosition(0), TrackedPosition(1));

    private float ratio(float now, float then)
    {
        var raw = MathF.Max(now, MinimumDistance) / MathF.Max(then, MinimumDistance);
        return _scaleSpeed == 1f ? raw : MathF.Pow(raw, _scaleSpeed);
    }
}
