using System.Numerics;

namespace Korvo.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The system took the finger away (the window lost focus); the touch is gone next frame.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen during one frame. Positions are window pixels with the origin at the top
/// left and y growing downwards, as for <see cref="InputState.PointerPosition"/>.
/// </summary>
/// <param name="FingerId">Stays the same for the whole life of the touch; no two live touches share one.</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="DeltaPosition">Movement since the previous frame (zero when it began).</param>
/// <param name="DeltaTime">Real seconds since the previous frame (zero when it began).</param>
/// <param name="Phase">Began, moved, stationary, ended or canceled.</param>
/// <param name="TapCount">1 for a first tap; 2, 3 … for quick taps at the same place.</param>
public readonly record struct Touch(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    float DeltaTime,
    TouchPhase Phase,
    int TapCount = 1);
