/*
 * Checks how an icon's unit box is placed on the screen. Transform writes the scaled and shifted
 * vertices into an array the caller owns, which must have room for VertexCount entries. The tests
 * cover the fitting and centring, the agreement of the two overloads, the refusal of a short array
 * and the absence of allocations.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Engine.UI.Icons;
using IconSet = Korvo.Engine.UI.Icons.Icons;

namespace Korvo.Engine.Tests.Icons;

public class IconTransformTests
{
    /// <summary>A square covering the whole unit box, so its corners are the box's corners.</summary>
    private static IconGeometry unitSquare() =>
        new ShapeBuilder().Fill(new PathBuilder().Rectangle(0, 0, 1, 1)).Build("square");

    /// <summary>
    /// The side is the smaller of width and height, and the rest is split evenly. For 80 by 40 at x
    /// 100 the side is 40 and the left edge 100 + (80 - 40) / 2 = 120. For 30 by 90 at y 20 the top
    /// edge is 20 + (90 - 30) / 2 = 50.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 40, 40, 100, 50, 140, 90)]
    [InlineData(100, 50, 80, 40, 120, 50, 160, 90)] // wider than tall: centred across
    [InlineData(10, 20, 30, 90, 10, 50, 40, 80)] // taller than wide: centred down
    public void The_unit_box_becomes_the_largest_centred_square(float x, float y, float width, float height, float left, float top, float right, float bottom)
    {
        var icon = unitSquare();
        var screen = new Vector2[icon.VertexCount];

        icon.Transform(x, y, width, height, screen);

        Assert.Equal(left, screen.Min(v => v.X), 4);
        Assert.Equal(top, screen.Min(v => v.Y), 4);
        Assert.Equal(right, screen.Max(v => v.X), 4);
        Assert.Equal(bottom, screen.Max(v => v.Y), 4);
        // The extremes above could come from different vertices, so this asks for real vertices at
        // two opposite corners.
        Assert.Contains(new Vector2(left, top), screen);
        Assert.Contains(new Vector2(right, bottom), screen);
        TriangleChecks.AssertCounterClockwiseOnScreen(screen);
    }

    [Fact]
    public void The_rectangle_overload_matches_the_numbers()
    {
        var icon = IconSet.Get(IconKind.Share);
        var fromNumbers = new Vector2[icon.VertexCount];
        var fromRectangle = new Vector2[icon.VertexCount];

        // A rectangle that is not square, so both overloads have to centre the icon: side 56,
        // moved down by (78 - 56) / 2 = 11.
        icon.Transform(12, 34, 56, 78, fromNumbers);
        icon.Transform(new RectangleF(12, 34, 56, 78), fromRectangle);

        Assert.Equal(fromNumbers, fromRectangle);
    }

    [Fact]
    public void A_destination_shorter_than_the_triangles_is_refused()
    {
        var icon = IconSet.Get(IconKind.Play);
        // One entry too few is the tightest case, and it must throw rather than write part of the
        // icon unnoticed.
        Assert.Throws<ArgumentException>(() => icon.Transform(0, 0, 10, 10, new Vector2[icon.VertexCount - 1]));
    }

    [Fact]
    public void Transforming_allocates_nothing()
    {
        var icon = IconSet.Get(IconKind.HeartOutline);
        var screen = new Vector2[icon.VertexCount];
        icon.Transform(0, 0, 32, 32, screen); // warm up

        // The icon and the array exist before the measurement starts, so what is counted comes
        // from Transform itself. Position and size change on each pass.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++) icon.Transform(i, i, 24 + i, 24 + i, screen.AsSpan());
        }));
    }
}
