namespace Korvo.Engine.Gestures;

public enum GestureRecognizerState
{
    /// <summary>Watching touches; nothing recognised yet.</summary>
    Possible,

    /// <summary>Recognised this frame.</summary>
    Began,

    /// <summary>In progress and its values changed this frame.</summary>
    Changed,

    /// <summary>Finished this frame (its fingers lifted or their number left the allowed range).</summary>
    Ended,

    /// <summary>Stopped this frame by the system (the touches were canceled, the recogniser disabled or removed).</summary>
    Cancelled,

    /// <summary>Could not be recognised with these touches (too many, or another gesture held them exclusively).</summary>
    Failed,
}
