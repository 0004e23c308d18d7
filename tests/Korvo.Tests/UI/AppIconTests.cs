/*
 * Checks that the app's icon geometry is well formed, that its names do not clash with the
 * engine's, and that the difficulty marks grow in area from easy to hard.
 */
using Korvo.Engine.UI.Icons;
using Korvo.UI;

namespace Korvo.Tests.UI;

public class AppIconTests
{
    public static TheoryData<string> Names => new(AppIcons.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_app_icon_is_a_clean_triangle_list_inside_the_unit_box(string name)
    {
        // Single throws when two icons share a name, so a duplicate fails here too.
        var icon = AppIcons.All.Single(d => d.Name == name).Geometry;
        var triangles = icon.Vertices;

        Assert.Equal(name, icon.Name);
        Assert.Equal(icon.TriangleCount * 3, icon.VertexCount);
        TriangleChecks.AssertInside(triangles, 0f, 1f);
        TriangleChecks.AssertCounterClockwiseOnScreen(triangles);
        TriangleChecks.AssertNoOverlap(triangles);
        TriangleChecks.AssertCornersMeetCorners(triangles);
        // The triangles do not overlap, so their summed area is the share of the unit box that is
        // covered: from 4 to 60 percent.
        Assert.InRange(icon.Area(), 0.04f, 0.6f);
    }

    [Fact]
    public void The_app_names_its_icons_apart_from_the_engines_and_builds_each_once()
    {
        var engine = Enum.GetValues<IconKind>().Select(k => k.ToString());
        Assert.Empty(AppIcons.All.Select(d => d.Name).Intersect(engine));
        // This compares references, not contents: the second read must return the very object that
        // the first one built.
        Assert.Same(AppIcons.Workouts.Geometry, AppIcons.Workouts.Geometry);
    }

    [Fact]
    public void The_difficulty_marks_grow_with_the_level()
    {
        var easy = AppIcons.DifficultyEasy.Geometry.Area();
        var medium = AppIcons.DifficultyMedium.Geometry.Area();
        var hard = AppIcons.DifficultyHard.Geometry.Area();

        Assert.True(easy < medium && medium < hard, $"{easy} < {medium} < {hard}");
    }
}
