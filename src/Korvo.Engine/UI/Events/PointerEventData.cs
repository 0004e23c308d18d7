using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// The state of the pointer as the event system sends it to handlers: positions in window pixels, the objects
/// it entered, pressed and drags. One instance lives for the pointer and is reused every frame.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0: the mouse, which is touch 0.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; } = PointerButton.Primary;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame, in notches; y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The raycast target under the pointer now, or null.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    /// <summary>The raycast target hit when the press began, until it is released.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The innermost object the pointer is in.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler, or else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that may be or is being dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over <see cref="PointerPress"/> still makes a click (no drag took the pointer away).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag begins only past the threshold; a handler of the potential drag may clear it to begin at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press, seconds since start-up.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The canvas of the object hit when the press began.</summary>
    public Canvas? PressCanvas { get; internal set; }

    public bool Used { get; private set; }

    /// <summary>Marks the event as handled (handlers may check it; dispatch goes on).</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
