/*
 * Checks the built-in icon set as a whole: the geometry of each kind, the ways to reach an icon
 * and the relations between related icons. AllKinds feeds the geometry test from the enum, while
 * the remaining tests pick single icons. Shape checks go through TriangleChecks, and minX and maxX
 * supply the extents for the mirror test.
 */
using Korvo.Engine.UI.Icons;
using IconSet = Korvo.Engine.UI.Icons.Icons;

namespace Korvo.Engine.Tests.Icons;

public class IconSetTests
{
    public static TheoryData<IconKind> AllKinds
    {
        // Built from the enum's values, so a newly added kind is tested without a change here, and
        // fails if it has no proper drawing.
        get
        {
            var data = new TheoryData<IconKind>();
            foreach (var kind in Enum.GetValues<IconKind>()) data.Add(kind);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_icon_is_a_clean_triangle_list_inside_the_unit_box(IconKind kind)
    {
        var icon = IconSet.Get(kind);
        var triangles = icon.Vertices;

        Assert.Equal(kind.ToString(), icon.Name);
        Assert.True(icon.TriangleCount > 0);
        // The vertices are a plain list with three per triangle and no index buffer, so shared
        // corners are repeated.
        Assert.Equal(icon.TriangleCount * 3, icon.VertexCount);
        TriangleChecks.AssertInside(triangles, 0f, 1f);
        TriangleChecks.AssertCounterClockwiseOnScreen(triangles);
        TriangleChecks.AssertNoOverlap(triangles);
        TriangleChecks.AssertCornersMeetCorners(triangles);
        // Something a user can see at 24 px, and not a filled box.
        Assert.InRange(icon.Area(), 0.04f, 0.6f);
    }

    [Fact]
    public void Icons_are_built_once_and_kept()
    {
        Assert.Same(IconSet.Get(IconKind.Gear), IconSet.Get(IconKind.Gear));
        Assert.Same(IconSet.Get(IconKind.Gear), IconKind.Gear.Geometry());
        // An implicit conversion turns the kind into its design. It must give the same object as
        // Design, or the geometry could be built twice.
        IconDesign design = IconKind.Gear;
        Assert.Same(IconSet.Design(IconKind.Gear), design);
        Assert.Same(IconSet.Get(IconKind.Gear), design.Geometry);
        // The order counts too: All has to follow the order of the enum's values.
        Assert.Equal(Enum.GetValues<IconKind>(), IconSet.All);
    }

    [Theory]
    [InlineData("HeartFilled", IconKind.HeartFilled)]
    [InlineData("heartfilled", IconKind.HeartFilled)]
    [InlineData("ROTATELEFT", IconKind.RotateLeft)]
    public void Icons_are_found_by_name_whatever_the_case(string name, IconKind kind)
    {
        Assert.True(IconSet.TryGet(name, out var icon));
        Assert.Same(IconSet.Get(kind), icon);
    }

    /// <summary>
    /// "3" and "Play, Pause" are here because Enum.TryParse accepts numbers and comma-separated
    /// lists; a lookup that passed names straight to it would wrongly find something. "Heart" shows
    /// that the start of a name is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Heart")]
    [InlineData("Workouts")]
    [InlineData("3")]
    [InlineData("Play, Pause")]
    public void Unknown_names_find_nothing(string name)
    {
        Assert.False(IconSet.TryGet(name, out var icon));
        Assert.Null(icon);
    }

    [Theory]
    [InlineData(IconKind.HeartOutline, IconKind.HeartFilled)]
    [InlineData(IconKind.StarEmpty, IconKind.StarFilled)]
    public void Filled_marks_cover_more_than_their_outlines(IconKind outline, IconKind filled)
    {
        // The factor 1.5 asks for a clear difference, so an outline drawn almost solid fails as
        // well.
        Assert.True(IconSet.Get(filled).Area() > IconSet.Get(outline).Area() * 1.5f);
    }

    [Fact]
    public void Rotate_left_is_rotate_right_mirrored()
    {
        var left = IconSet.Get(IconKind.RotateLeft).Vertices;
        var right = IconSet.Get(IconKind.RotateRight).Vertices;

        Assert.Equal(TriangleChecks.Area(right), TriangleChecks.Area(left), 5);
        // Mirroring turns x into 1 - x, so the left edge of one icon comes from the right edge of
        // the other: a right edge at 0.8 becomes a left edge at 0.2. Area and horizontal extent
        // are compared, not single vertices.
        Assert.Equal(1f - maxX(right), minX(left), 4);
        Assert.Equal(1f - minX(right), maxX(left), 4);
    }

    /// <summary>
    /// A loop, since LINQ's Min does not take a span. Starting at float.MaxValue lets the first
    /// vertex replace it; an empty span would return that start value.
    /// </summary>
    private static float minX(ReadOnlySpan<System.Numerics.Vector2> vertices)
    {
        var min = float.MaxValue;
        foreach (var v in vertices) min = Math.Min(min, v.X);
        return min;
    }

    private static float maxX(ReadOnlySpan<System.Numerics.Vector2> vertices)
    {
        var max = float.MinValue;
        foreach (var v in vertices) max = Math.Max(max, v.X);
        return max;
    }
}
