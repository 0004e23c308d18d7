/*
 * Checks stroked lines by area: the triangles of a stroke must cover exactly what geometry
 * predicts for its length, width, caps and joins. Each test strokes a simple path, mostly through
 * the fine builder, and compares TriangleChecks.Area with a formula. Many also check for overlaps,
 * because triangles lying on each other would be counted twice and spoil the sum.
 */
using Korvo.Engine.UI.Icons;

namespace Korvo.Engine.Tests.Icons;

public class StrokeTests
{
    /// <summary>
    /// These are constants because the InlineData attributes below compute expected areas from
    /// them, and attribute arguments must be constant expressions.
    /// </summary>
    private const float LENGTH = 0.6f;
    private const float WIDTH = 0.1f;
    private const float HALF = WIDTH / 2f;

    /// <summary>Fine enough that round parts match their exact areas to four places.</summary>
    private static ShapeBuilder fine() => new(tolerance: 1e-5f);

    /// <summary>
    /// The caps sit at both ends. Butt adds nothing and leaves 0.6 × 0.1 = 0.06; square adds half a
    /// width at each end, so 0.7 × 0.1 = 0.07; the two round halves make one disc of radius 0.05,
    /// about 0.0679 in total.
    /// </summary>
    [Theory]
    [InlineData(LineCap.Butt, LENGTH * WIDTH)]
    [InlineData(LineCap.Square, (LENGTH + WIDTH) * WIDTH)]
    [InlineData(LineCap.Round, LENGTH * WIDTH + Math.PI * HALF * HALF)]
    public void A_straight_segment_covers_its_length_times_its_width_plus_the_caps(LineCap cap, double expected)
    {
        // The direction (0.6, 0.8) has length 1, so the segment is exactly LENGTH long although it
        // is slanted.
        var line = new PathBuilder().Lines(0.2f, 0.3f, 0.2f + LENGTH * 0.6f, 0.3f + LENGTH * 0.8f); // a slanted segment
        var triangles = fine().Stroke(line, new StrokeStyle(WIDTH, Cap: cap)).BuildTriangles();

        Assert.Equal(expected, TriangleChecks.Area(triangles), 4);
        TriangleChecks.AssertCounterClockwiseOnScreen(triangles);
        TriangleChecks.AssertNoOverlap(triangles);
    }

    /// <summary>
    /// The gap outside the corner is a square of side HALF, area 0.0025. A miter fills it all, a
    /// round join fills a quarter disc of about 0.00196 and a bevel fills half the square, 0.00125.
    /// With the miter the whole stroke comes to 0.12 - 0.0025 + 0.0025 = 0.12.
    /// </summary>
    [Theory]
    [InlineData(LineJoin.Miter, HALF * HALF)]
    [InlineData(LineJoin.Round, Math.PI * HALF * HALF / 4)]
    [InlineData(LineJoin.Bevel, HALF * HALF / 2)]
    public void A_right_angle_corner_is_filled_by_its_join(LineJoin join, double joinArea)
    {
        var corner = new PathBuilder().Lines(0.1f, 0.2f, 0.1f + LENGTH, 0.2f, 0.1f + LENGTH, 0.2f + LENGTH);
        var triangles = fine().Stroke(corner, new StrokeStyle(WIDTH, join, LineCap.Butt)).BuildTriangles();

        // Two bands, their shared inner square counted once, plus the join's piece on the outer side.
        Assert.Equal(2 * LENGTH * WIDTH - HALF * HALF + joinArea, TriangleChecks.Area(triangles), 4);
        TriangleChecks.AssertNoOverlap(triangles);
    }

    [Fact]
    public void A_closed_square_outline_is_a_frame()
    {
        var square = new PathBuilder().Rectangle(0.2f, 0.2f, 0.6f, 0.6f);
        // The stroke reaches 0.05 to either side of the 0.6 square, so the outside measures 0.7
        // and the hole 0.5. The miter join is needed for the sharp outer corners that the formula
        // assumes.
        var triangles = fine().Stroke(square, new StrokeStyle(WIDTH, LineJoin.Miter)).BuildTriangles();

        Assert.Equal(0.7 * 0.7 - 0.5 * 0.5, TriangleChecks.Area(triangles), 4);
        TriangleChecks.AssertNoOverlap(triangles);
    }

    [Fact]
    public void A_sharp_corner_beyond_the_miter_limit_is_bevelled()
    {
        // At the tip the half angle has the tangent 0.4 / 0.7, so a full miter is 1 / sin, about
        // 2.02 stroke widths long. That lies between the two limits used here: 10 keeps the point
        // and 1.5 cuts it back to a bevel.
        var spike = new PathBuilder().Lines(0.1f, 0.8f, 0.5f, 0.1f, 0.9f, 0.8f);
        var mitered = fine().Stroke(spike, new StrokeStyle(WIDTH, LineJoin.Miter, LineCap.Butt, MiterLimit: 10)).BuildTriangles();
        var limited = fine().Stroke(spike, new StrokeStyle(WIDTH, LineJoin.Miter, LineCap.Butt, MiterLimit: 1.5f)).BuildTriangles();
        var bevelled = fine().Stroke(spike, new StrokeStyle(WIDTH, LineJoin.Bevel, LineCap.Butt)).BuildTriangles();

        Assert.Equal(TriangleChecks.Area(bevelled), TriangleChecks.Area(limited), 6);
        Assert.True(TriangleChecks.Area(mitered) > TriangleChecks.Area(bevelled) + 1e-4);
    }

    [Fact]
    public void A_curved_stroke_covers_its_length_times_its_width()
    {
        // A half ring: the band between radii 0.3 ± half the width over half a turn.
        var arc = new PathBuilder().Arc(0.5f, 0.5f, 0.3f, 180, 180);
        var triangles = fine().Stroke(arc, new StrokeStyle(WIDTH, Cap: LineCap.Butt)).BuildTriangles();

        // Half of π × (0.35² - 0.25²) is 0.03π, which equals the centre line's length π × 0.3
        // times the width. Three places leave room for flattening the arc.
        Assert.Equal(Math.PI * 0.3 * WIDTH, TriangleChecks.Area(triangles), 3);
        TriangleChecks.AssertNoOverlap(triangles);
    }

    [Theory]
    [InlineData(LineCap.Round, Math.PI * HALF * HALF)]
    [InlineData(LineCap.Square, WIDTH * WIDTH)]
    [InlineData(LineCap.Butt, 0)]
    public void A_single_point_becomes_its_cap(LineCap cap, double expected)
    {
        // Both points are the same, so the line has no direction and only the caps remain: a disc
        // for round, a full square of side WIDTH for square and nothing for butt.
        var dot = new PathBuilder().Lines(0.5f, 0.5f, 0.5f, 0.5f);
        var triangles = fine().Stroke(dot, new StrokeStyle(WIDTH, Cap: cap)).BuildTriangles();

        Assert.Equal(expected, TriangleChecks.Area(triangles), 4);
    }

    [Fact]
    public void A_stroke_needs_a_positive_width()
    {
        var line = new PathBuilder().Lines(0, 0, 1, 1);
        // The width is refused when the stroke is added, before any triangles are built.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShapeBuilder().Stroke(line, new StrokeStyle(0)));
    }
}
