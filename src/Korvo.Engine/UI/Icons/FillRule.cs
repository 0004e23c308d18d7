namespace Korvo.Engine.UI.Icons;

/// <summary>Which points a set of contours covers, from the number of times the contours wind around a point.</summary>
public enum FillRule
{
    /// <summary>Covered where the contours wind a non-zero number of times; overlapping pieces merge.</summary>
    NonZero,

    /// <summary>Covered where the count is odd; a contour inside another makes a hole whatever its direction.</summary>
    EvenOdd,
}
