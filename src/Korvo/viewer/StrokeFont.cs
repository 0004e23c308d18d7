using System.Numerics;

namespace Korvo.Viewer;

/// <summary>
/// A few capital letters drawn as strokes (lines and half rings) in a box 1 high, for marks painted
/// into generated textures. Distances are in the box's units.
/// </summary>
internal static class StrokeFont
{
    public const float Advance = 0.86f;

    /// <summary>Distance from a point to the middle line of a letter's strokes; +∞ for letters it does not know.</summary>
    public static float Distance(char letter, Vector2 p)
    {
        switch (letter)
        {
            case 'K':
                return min(segment(p, new(0f, 0f), new(0f, 1f)), segment(p, new(0f, 0.42f), new(0.62f, 1f)), segment(p, new(0.2f, 0.6f), new(0.64f, 0f)));
            case 'O':
                return ring(p, new Vector2(0.34f, 0.5f), new Vector2(0.34f, 0.5f));
            case 'R':
                return min(min(segment(p, new(0f, 0f), new(0f, 1f)), segment(p, new(0f, 1f), new(0.34f, 1f)), segment(p, new(0f, 0.5f), new(0.34f, 0.5f))),
                    halfRing(p, new Vector2(0.34f, 0.75f), 0.25f), segment(p, new(0.3f, 0.5f), new(0.64f, 0f)));
            case 'V':
                return min(segment(p, new(0f, 1f), new(0.32f, 0f)), segment(p, new(0.32f, 0f), new(0.64f, 1f)), float.PositiveInfinity);
            default:
                return float.PositiveInfinity;
        }
    }

    private static float min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float ring(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        var l = q.Length();
        if (l < 1e-6f) return MathF.Min(radii.X, radii.Y);
        var onRing = centre + q / l * radii;
        return Vector2.Distance(p, onRing);
    }

    /// <summary>The right half of a ring (the bowl of an R).</summary>
    private static float halfRing(Vector2 p, Vector2 centre, float radius)
    {
        if (p.X >= centre.X) return MathF.Abs(Vector2.Distance(p, centre) - radius);
        return MathF.Min(Vector2.Distance(p, centre + new Vector2(0f, radius)), Vector2.Distance(p, centre - new Vector2(0f, radius)));
    }
}
