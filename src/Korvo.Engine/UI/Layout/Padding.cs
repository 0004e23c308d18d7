namespace Korvo.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in whole interface units.</summary>
public readonly record struct Padding(int Left, int Right, int Top, int Bottom)
{
    public static Padding All(int value) => new(value, value, value, value);

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Where a group places children that do not fill it: the nine points of a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
