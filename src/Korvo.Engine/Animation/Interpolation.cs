namespace Korvo.Engine.Animation;

/// <summary>How a clip moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>
    /// A curve through every key with continuous speed (Catmull-Rom slopes for uneven key times),
    /// kept from overshooting: where a value turns back at a key, it comes to rest there.
    /// </summary>
    Smooth,
    /// <summary>Straight from key to key (rotations by the shortest arc).</summary>
    Linear,
}
