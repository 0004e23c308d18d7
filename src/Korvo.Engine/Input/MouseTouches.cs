using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Input;

/// <summary>
/// Turns the mouse into touches, so that code written for fingers works on a desktop.
/// <list type="bullet">
/// <item>The primary button is finger <see cref="MouseFinger"/>: it begins on press, moves or stays
/// stationary while held, and ends on release.</item>
/// <item>Holding Ctrl or Shift at the moment of the press puts down a second finger
/// (<see cref="SecondFinger"/>) <see cref="FingerSpacing"/> pixels to the left of the pointer. While the
/// button is held the second finger mirrors the pointer around the point halfway between where the two
/// came down, so dragging away from it spreads the fingers and dragging towards it pinches them;
/// while Shift is held the two move together instead (a two-finger pan). Pressing or letting go of Shift
/// during the drag switches between the two; releasing the button lifts both fingers.</item>
/// <item>Turning the wheel while no button is held pinches two fingers (<see cref="WheelFingerRight"/>
/// and <see cref="WheelFingerLeft"/>) around the pointer: they come down <see cref="FingerSpacing"/>
/// apart, each notch away from the user spreads their distance by the factor <see cref="WheelPinchStep"/>
/// (towards the user closes it by the same factor), spread over a few frames as a hand would, and they
/// lift a quarter of a second after the last notch. <see cref="WheelPinchArea"/> limits this to a part
/// of the window, so that the wheel can still scroll lists elsewhere; the wheel's own delta is reported
/// as ever.</item>
/// </list>
/// Losing the window's focus cancels every touch; a button still held afterwards gives no touch until
/// it is released and pressed again.
/// </summary>
public sealed class MouseTouches
{
    public const int MouseFinger = 0;
    public const int SecondFinger = 1;
    public const int WheelFingerRight = 2;
    public const int WheelFingerLeft = 3;

    /// <summary>The most touches a frame can hold: the wheel's pair lifting as the button's pair comes down.</summary>
    internal const int Capacity = 4;

    private const float TapInterval = 0.5f;
    private const float TapSlop = 16f;
    private const int WheelPinchFrames = 3;
    private const float WheelPinchHoldSeconds = 0.25f;
    private const float MinimumWheelHalfSpacing = 4f;
    private const float MaximumWheelHalfSpacing = 100_000f;

    private readonly Touch[] _touches = new Touch[Capacity];
    private int _count;
    private float _clock;
    private bool _cancelPending;
    private bool _awaitRelease;

    private bool _mouseActive;
    private Vector2 _mousePosition;
    private Vector2 _mouseStart;
    private float _mouseBeganAt;
    private bool _mouseLeftTapSlop;
    private int _mouseTapCount;
    private float _lastTapEndedAt = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    private bool _pairActive;
    private Vector2 _pairCentre;
    private Vector2 _secondPosition;

    private bool _wheelActive;
    private Vector2 _wheelCentre;
    private float _wheelHalfSpacing;
    private float _wheelTargetHalfSpacing;
    private int _wheelFramesLeft;
    private float _wheelIdleSeconds;

    private float _fingerSpacing = 200f;
    private float _wheelPinchStep = 1.1f;

    internal MouseTouches() { }

    /// <summary>Pixels between the two simulated fingers when they come down (200 unless set).</summary>
    public float FingerSpacing
    {
        get => _fingerSpacing;
        set => _fingerSpacing = float.IsFinite(value) && value >= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The spacing must be at least one pixel.");
    }

    /// <summary>Whether the wheel pinches (true unless set).</summary>
    public bool WheelPinchEnabled { get; set; } = true;

    /// <summary>The factor by which one wheel notch changes the fingers' distance (1.1 unless set).</summary>
    public float WheelPinchStep
    {
        get => _wheelPinchStep;
        set => _wheelPinchStep = float.IsFinite(value) && value > 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The step must be greater than 1.");
    }

    /// <summary>Where on the screen the wheel pinches; anywhere when not set, nowhere while the area is off screen.</summary>
    public IScreenArea? WheelPinchArea { get; set; }

    internal ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _count);

    internal int Count => _count;

    internal Touch this[int index] => _touches[index];

    /// <summary>Every live touch is canceled at the next frame.</summary>
    internal void Cancel() => _cancelPending = true;

    /// <summary>Makes this frame's touches from the frame's mouse and keys.</summary>
    internal void Update(bool primaryDown, Vector2 pointer, bool pairModifier, bool panTogether, float wheel, float deltaTime)
    {
        _count = 0;
        _clock += deltaTime;
        if (_cancelPending)
        {
            _cancelPending = false;
            cancelAll(deltaTime);
            _awaitRelease = primaryDown;
            return;
        }
        if (_awaitRelease)
        {
            if (primaryDown) primaryDown = false;
            else _awaitRelease = false;
        }
        // A press ends the wheel's pinch: the hand that turned the wheel now holds the button.
        var endWheel = _wheelActive && primaryDown;
        updateButtonFingers(primaryDown, pointer, pairModifier, panTogether, deltaTime);
        if (endWheel) endWheelPinch(deltaTime);
        else if (_wheelActive) stepWheelPinch(wheel, deltaTime);
        else if (wheel != 0f && !_mouseActive && WheelPinchEnabled && insideWheelArea(pointer)) beginWheelPinch(pointer, wheel);
    }

    private void updateButtonFingers(bool primaryDown, Vector2 pointer, bool pairModifier, bool panTogether, float deltaTime)
    {
        if (!_mouseActive)
        {
            if (!primaryDown) return;
            beginButtonFingers(pointer, pairModifier || panTogether);
            return;
        }
        var delta = pointer - _mousePosition;
        _mousePosition = pointer;
        if (Vector2.Distance(pointer, _mouseStart) > TapSlop) _mouseLeftTapSlop = true;
        var secondDelta = Vector2.Zero;
        if (_pairActive)
        {
            if (panTogether) _pairCentre += delta;
            var second = 2f * _pairCentre - pointer;
            secondDelta = second - _secondPosition;
            _secondPosition = second;
        }
        if (primaryDown)
        {
            add(MouseFinger, pointer, delta, deltaTime, movement(delta), _mouseTapCount);
            if (_pairActive) add(SecondFinger, _secondPosition, secondDelta, deltaTime, movement(secondDelta));
            return;
        }
        add(MouseFinger, pointer, delta, deltaTime, TouchPhase.Ended, _mouseTapCount);
        if (_pairActive) add(SecondFinger, _secondPosition, secondDelta, deltaTime, TouchPhase.Ended);
        var wasTap = !_mouseLeftTapSlop && !_pairActive && _clock - _mouseBeganAt <= TapInterval;
        _lastTapCount = wasTap ? _mouseTapCount : 0;
        _lastTapEndedAt = wasTap ? _clock : float.NegativeInfinity;
        _lastTapPosition = pointer;
        _mouseActive = false;
        _pairActive = false;
    }

    private void beginButtonFingers(Vector2 pointer, bool withSecondFinger)
    {
        _mouseActive = true;
        _mousePosition = pointer;
        _mouseStart = pointer;
        _mouseBeganAt = _clock;
        _mouseLeftTapSlop = false;
        var follows = _lastTapCount > 0 && _clock - _lastTapEndedAt <= TapInterval && Vector2.Distance(pointer, _lastTapPosition) <= TapSlop;
        _mouseTapCount = follows ? _lastTapCount + 1 : 1;
        add(MouseFinger, pointer, Vector2.Zero, 0f, TouchPhase.Began, _mouseTapCount);
        if (!withSecondFinger) return;
        _pairActive = true;
        _pairCentre = pointer - new Vector2(_fingerSpacing / 2f, 0f);
        _secondPosition = 2f * _pairCentre - pointer;
        add(SecondFinger, _secondPosition, Vector2.Zero, 0f, TouchPhase.Began);
    }

    private void beginWheelPinch(Vector2 pointer, float wheel)
    {
        _wheelActive = true;
        _wheelCentre = pointer;
        _wheelHalfSpacing = _fingerSpacing / 2f;
        _wheelTargetHalfSpacing = _wheelHalfSpacing;
        absorbNotches(wheel);
        addWheelPair(Vector2.Zero, 0f, TouchPhase.Began);
    }

    private void stepWheelPinch(float wheel, float deltaTime)
    {
        if (wheel != 0f) absorbNotches(wheel);
        if (_wheelFramesLeft > 0)
        {
            // An even share of what is left, so the fingers arrive exactly after the last frame.
            var next = _wheelHalfSpacing + (_wheelTargetHalfSpacing - _wheelHalfSpacing) / _wheelFramesLeft;
            _wheelFramesLeft--;
            var step = next - _wheelHalfSpacing;
            _wheelHalfSpacing = next;
            addWheelPair(new Vector2(step, 0f), deltaTime, step == 0f ? TouchPhase.Stationary : TouchPhase.Moved);
            return;
        }
        _wheelIdleSeconds += deltaTime;
        if (_wheelIdleSeconds >= WheelPinchHoldSeconds) endWheelPinch(deltaTime);
        else addWheelPair(Vector2.Zero, deltaTime, TouchPhase.Stationary);
    }

    private void absorbNotches(float wheel)
    {
        var target = _wheelTargetHalfSpacing * MathF.Pow(_wheelPinchStep, wheel);
        _wheelTargetHalfSpacing = Math.Clamp(float.IsFinite(target) ? target : MaximumWheelHalfSpacing, MinimumWheelHalfSpacing, MaximumWheelHalfSpacing);
        _wheelFramesLeft = WheelPinchFrames;
        _wheelIdleSeconds = 0f;
    }

    private void endWheelPinch(float deltaTime)
    {
        addWheelPair(Vector2.Zero, deltaTime, TouchPhase.Ended);
        _wheelActive = false;
    }

    private void addWheelPair(Vector2 rightDelta, float deltaTime, TouchPhase phase)
    {
        var offset = new Vector2(_wheelHalfSpacing, 0f);
        add(WheelFingerRight, _wheelCentre + offset, rightDelta, deltaTime, phase);
        add(WheelFingerLeft, _wheelCentre - offset, -rightDelta, deltaTime, phase);
    }

    private void cancelAll(float deltaTime)
    {
        if (_mouseActive) add(MouseFinger, _mousePosition, Vector2.Zero, deltaTime, TouchPhase.Canceled, _mouseTapCount);
        if (_pairActive) add(SecondFinger, _secondPosition, Vector2.Zero, deltaTime, TouchPhase.Canceled);
        if (_wheelActive) addWheelPair(Vector2.Zero, deltaTime, TouchPhase.Canceled);
        _mouseActive = false;
        _pairActive = false;
        _wheelActive = false;
        _lastTapCount = 0;
        _lastTapEndedAt = float.NegativeInfinity;
    }

    private bool insideWheelArea(Vector2 pointer)
    {
        if (WheelPinchArea is not { } area) return true;
        return area.TryGetScreenRect(out var rect) && pointer.X >= rect.Left && pointer.X < rect.Right && pointer.Y >= rect.Top && pointer.Y < rect.Bottom;
    }

    private static TouchPhase movement(Vector2 delta) => delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;

    private void add(int fingerId, Vector2 position, Vector2 delta, float deltaTime, TouchPhase phase, int tapCount = 1) =>
        _touches[_count++] = new Touch(fingerId, position, delta, deltaTime, phase, tapCount);
}
