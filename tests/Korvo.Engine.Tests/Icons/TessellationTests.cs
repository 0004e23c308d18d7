/*
 * Checks the step from painted shapes to triangles. A ShapeBuilder takes fills, cuts and strokes
 * in order, and BuildTriangles resolves them into one flat list that covers the result without
 * overlaps and with a fixed turning direction. The Shapes table pairs drawings with areas worked
 * out by hand, and the other tests cover the triangle count, the design grid, empty results and
 * the rule that a builder is spent after building.
 */
using Korvo.Engine.UI.Icons;

namespace Korvo.Engine.Tests.Icons;

public class TessellationTests
{
    /// <summary>
    /// The areas are written as sums so that they can be followed. The overlapping squares share
    /// 0.3 × 0.3 = 0.09, which is subtracted once. The bow tie crosses itself at (0.5, 0.5) and
    /// leaves two triangles of 0.16. Two circles in one path need the even-odd rule to leave a
    /// hole, whereas the inner square wound the other way leaves one under the default rule. The
    /// last entry depends on order: the small square is painted after the cut and stays.
    /// </summary>
    public static TheoryData<string, Func<ShapeBuilder, ShapeBuilder>, double> Shapes => new()
    {
        { "square", s => s.Fill(new PathBuilder().Rectangle(0.2f, 0.2f, 0.5f, 0.5f)), 0.25 },
        { "L-shape", s => s.Fill(new PathBuilder().Polygon(0.1f, 0.1f, 0.4f, 0.1f, 0.4f, 0.6f, 0.9f, 0.6f, 0.9f, 0.9f, 0.1f, 0.9f)), 0.3 * 0.8 + 0.5 * 0.3 },
        { "ring by cut", s => s.Fill(new PathBuilder().Circle(0.5f, 0.5f, 0.4f)).Cut(new PathBuilder().Circle(0.5f, 0.5f, 0.2f)), Math.PI * (0.16 - 0.04) },
        { "ring by even-odd", s => s.Fill(new PathBuilder().Circle(0.5f, 0.5f, 0.4f).Circle(0.5f, 0.5f, 0.2f), FillRule.EvenOdd), Math.PI * (0.16 - 0.04) },
        { "square with a reversed square inside", s => s.Fill(new PathBuilder().Rectangle(0.1f, 0.1f, 0.8f, 0.8f).Polygon(0.3f, 0.3f, 0.3f, 0.7f, 0.7f, 0.7f, 0.7f, 0.3f)), 0.64 - 0.16 },
        { "two overlapping squares count once", s => s.Fill(new PathBuilder().Rectangle(0.1f, 0.1f, 0.5f, 0.5f)).Fill(new PathBuilder().Rectangle(0.3f, 0.3f, 0.5f, 0.5f)), 0.25 + 0.25 - 0.09 },
        { "crossing bow tie", s => s.Fill(new PathBuilder().Polygon(0.1f, 0.1f, 0.9f, 0.9f, 0.9f, 0.1f, 0.1f, 0.9f)), 2 * (0.8 * 0.4 / 2) },
        { "cut outside the shape changes nothing", s => s.Fill(new PathBuilder().Rectangle(0.1f, 0.1f, 0.3f, 0.3f)).Cut(new PathBuilder().Rectangle(0.6f, 0.6f, 0.2f, 0.2f)), 0.09 },
        { "band cut by a stroke", s => s.Fill(new PathBuilder().Rectangle(0.1f, 0.1f, 0.8f, 0.8f)).CutStroke(new PathBuilder().Lines(0f, 0.5f, 1f, 0.5f), new StrokeStyle(0.1f, Cap: LineCap.Butt)), 0.64 - 0.08 },
        { "fill after a cut paints over it", s => s.Fill(new PathBuilder().Rectangle(0.1f, 0.1f, 0.8f, 0.8f)).Cut(new PathBuilder().Rectangle(0.3f, 0.3f, 0.4f, 0.4f)).Fill(new PathBuilder().Rectangle(0.4f, 0.4f, 0.2f, 0.2f)), 0.64 - 0.16 + 0.04 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_cover_the_shape_once_each_turned_the_drawing_way(string shape, Func<ShapeBuilder, ShapeBuilder> draw, double expectedArea)
    {
        // The table holds functions rather than finished builders, because a builder can be built
        // only once and each case needs a fresh one.
        var triangles = draw(new ShapeBuilder()).BuildTriangles();

        Assert.NotEmpty(triangles);
        // Circles are flattened within the default tolerance, which can lose at most perimeter × tolerance.
        Assert.True(Math.Abs(TriangleChecks.Area(triangles) - expectedArea) < 0.005, $"{shape}: area {TriangleChecks.Area(triangles)}, expected {expectedArea}");
        TriangleChecks.AssertCounterClockwiseOnScreen(triangles);
        TriangleChecks.AssertNoOverlap(triangles);
        TriangleChecks.AssertCornersMeetCorners(triangles);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    [InlineData(12, 10)]
    public void A_convex_polygon_needs_no_more_than_corners_minus_two_triangles(int corners, int triangles)
    {
        var xy = new float[corners * 2];
        for (var i = 0; i < corners; i++)
        {
            // The added 0.25 turns the polygon a little, so that for these corner counts no edge
            // is horizontal or vertical. With 4 corners the first lies at 22.5 degrees.
            var angle = 2 * Math.PI * (i + 0.25) / corners;
            xy[2 * i] = 0.5f + 0.4f * (float)Math.Cos(angle);
            xy[2 * i + 1] = 0.5f + 0.4f * (float)Math.Sin(angle);
        }

        var result = new ShapeBuilder().Fill(new PathBuilder().Polygon(xy)).BuildTriangles();

        // The count has to match exactly: 12 corners give 10 triangles and so 30 vertices. More
        // would mean needless points or splits.
        Assert.Equal(triangles * 3, result.Length);
    }

    [Fact]
    public void Design_grid_and_mirroring_map_into_the_unit_box()
    {
        // On a grid of 24 the rectangle covers x from 0 to 6, which is 0 to 0.25 of the box, and
        // mirroring moves that to 0.75 to 1. At full height its area is 0.25.
        var triangles = new ShapeBuilder(gridSize: 24, mirrored: true).Fill(new PathBuilder().Rectangle(0, 0, 6, 24)).BuildTriangles();

        Assert.All(triangles, v => Assert.InRange(v.X, 0.75f, 1f));
        Assert.Equal(0.25, TriangleChecks.Area(triangles), 6);
        // Mirroring alone would reverse the turning direction, so this shows that the builder
        // makes up for it.
        TriangleChecks.AssertCounterClockwiseOnScreen(triangles);
    }

    [Fact]
    public void Nothing_painted_or_everything_cut_gives_no_triangles()
    {
        Assert.Empty(new ShapeBuilder().BuildTriangles());
        var square = new PathBuilder().Rectangle(0.2f, 0.2f, 0.4f, 0.4f);
        // The same path serves as fill and as cut, so the edges coincide exactly and no slivers
        // may be left between them.
        Assert.Empty(new ShapeBuilder().Fill(square).Cut(square).BuildTriangles());
    }

    [Fact]
    public void A_builder_is_used_once()
    {
        var builder = new ShapeBuilder().Fill(new PathBuilder().Rectangle(0, 0, 1, 1));
        builder.BuildTriangles();

        // After the first build, both building again and painting more must throw, so a late
        // change cannot be lost silently.
        Assert.Throws<InvalidOperationException>(() => builder.BuildTriangles());
        Assert.Throws<InvalidOperationException>(() => builder.Fill(new PathBuilder().Rectangle(0, 0, 1, 1)));
    }
}
