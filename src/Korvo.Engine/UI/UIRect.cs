/*
 * Holds a y-up rectangle and helpers that pick a vector's component by axis number, so the same
 * code can serve widths and heights.
 */
using System.Numerics;

namespace Korvo.Engine.UI;

/// <summary>A rectangle in interface units with y growing upwards: (X, Y) is its lower-left corner.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Corners are not sorted: min.X 5 with max.X 2 gives Width -3, and Contains is then false for
    /// every point.
    /// </summary>
    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges count as inside, so rectangles that touch share their border points.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}

/// <summary>An axis of the interface plane.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

internal static class VectorAxis
{
    /// <summary>
    /// Zero reads X; any other number reads Y.
    /// </summary>
    public static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
