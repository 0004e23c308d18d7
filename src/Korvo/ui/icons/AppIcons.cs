using Korvo.Engine.UI.Icons;

namespace Korvo.UI;

/// <summary>
/// The app's own icons beside the engine's set: the workouts and news features and the difficulty marks of the
/// move buttons, drawn on the engine's icon grid so that they sit with its icons.
/// </summary>
public static class AppIcons
{
    private static readonly StrokeStyle Line = new(IconDesign.LineWidth);

    public static readonly IconDesign Workouts = new("Workouts", workouts);
    public static readonly IconDesign News = new("News", news);
    public static readonly IconDesign DifficultyEasy = new("DifficultyEasy", name => difficultyBars(name, 1));
    public static readonly IconDesign DifficultyMedium = new("DifficultyMedium", name => difficultyBars(name, 2));
    public static readonly IconDesign DifficultyHard = new("DifficultyHard", name => difficultyBars(name, 3));
    public static readonly IconDesign DifficultyWorldClass = new("DifficultyWorldClass", worldClass);
    public static readonly IconDesign SideBySide = new("SideBySide", sideBySide);
    public static readonly IconDesign Combos = new("Combos", combos);
    public static readonly IconDesign Privacy = new("Privacy", privacy);

    /// <summary>Every design of the app, for the widget gallery and the tests.</summary>
    public static IReadOnlyList<IconDesign> All { get; } = [Workouts, News, DifficultyEasy, DifficultyMedium, DifficultyHard, DifficultyWorldClass, SideBySide, Combos, Privacy];

    /// <summary>Two frames side by side with a figure's arrow pointing opposite ways: the move beside its mirror.</summary>
    private static IconGeometry sideBySide(string name) =>
        new ShapeBuilder(IconDesign.GridSize)
            .Stroke(new PathBuilder().RoundedRectangle(2.5f, 5f, 8.5f, 14f, 1.5f), Line)
            .Stroke(new PathBuilder().RoundedRectangle(13f, 5f, 8.5f, 14f, 1.5f), Line)
            .Fill(new PathBuilder().Polygon(4.8f, 12f, 8.6f, 8.6f, 8.6f, 15.4f))
            .Fill(new PathBuilder().Polygon(19.2f, 12f, 15.4f, 8.6f, 15.4f, 15.4f))
            .Build(name);

    /// <summary>A speech bubble with three beats in it: combinations called out.</summary>
    private static IconGeometry combos(string name) =>
        new ShapeBuilder(IconDesign.GridSize)
            .Stroke(new PathBuilder().RoundedRectangle(2.5f, 3.5f, 19f, 13f, 3f), Line)
            .Fill(new PathBuilder().Polygon(6f, 15.5f, 11f, 15.5f, 6f, 21f))
            .Fill(new PathBuilder().Circle(7.5f, 10f, 1.6f))
            .Fill(new PathBuilder().Circle(12f, 10f, 1.6f))
            .Fill(new PathBuilder().Circle(16.5f, 10f, 1.6f))
            .Build(name);

    /// <summary>A shield with a tick: privacy and consent.</summary>
    private static IconGeometry privacy(string name)
    {
        var shield = new PathBuilder().MoveTo(12f, 2.5f).LineTo(20f, 5.5f).LineTo(20f, 11f)
            .CubicTo(20f, 15.5f, 16.8f, 19.2f, 12f, 21.5f).CubicTo(7.2f, 19.2f, 4f, 15.5f, 4f, 11f).LineTo(4f, 5.5f).Close();
        return new ShapeBuilder(IconDesign.GridSize)
            .Stroke(shield, Line)
            .Stroke(new PathBuilder().Lines(8.4f, 11.8f, 11f, 14.4f, 15.8f, 9f), Line)
            .Build(name);
    }

    /// <summary>A dumbbell: the workouts feature.</summary>
    private static IconGeometry workouts(string name) =>
        new ShapeBuilder(IconDesign.GridSize)
            .Fill(new PathBuilder().RoundedRectangle(2f, 11f, 20f, 2f, 1f))
            .Fill(new PathBuilder().RoundedRectangle(5.5f, 5.5f, 3.2f, 13f, 1f))
            .Fill(new PathBuilder().RoundedRectangle(15.3f, 5.5f, 3.2f, 13f, 1f))
            .Fill(new PathBuilder().RoundedRectangle(2.8f, 8.5f, 2.2f, 7f, 0.9f))
            .Fill(new PathBuilder().RoundedRectangle(19f, 8.5f, 2.2f, 7f, 0.9f))
            .Build(name);

    /// <summary>A megaphone with its grip and one sound wave: announcements.</summary>
    private static IconGeometry news(string name)
    {
        var body = new PathBuilder().Polygon(3.5f, 9.5f, 7.5f, 9.5f, 15.5f, 4.5f, 15.5f, 19.5f, 7.5f, 14.5f, 3.5f, 14.5f);
        var grip = new PathBuilder().Polygon(5.2f, 15f, 7.4f, 15f, 8.6f, 19.4f, 6.4f, 19.4f);
        return new ShapeBuilder(IconDesign.GridSize)
            .Stroke(body, Line)
            .Fill(grip)
            .Stroke(grip, new StrokeStyle(1f))
            .Stroke(new PathBuilder().Arc(15.5f, 12f, 5f, -32f, 64f), Line)
            .Build(name);
    }

    /// <summary>
    /// Three rising bars, the first <paramref name="level"/> solid and the rest hollow, so the scale is always
    /// visible and the level reads at a glance.
    /// </summary>
    private static IconGeometry difficultyBars(string name, int level)
    {
        const float width = 5f, gap = 1.5f, left = 3f, baseline = 20f, thin = 1.5f;
        ReadOnlySpan<float> heights = [6.5f, 11f, 15.5f];
        var shape = new ShapeBuilder(IconDesign.GridSize);
        for (var i = 0; i < heights.Length; i++)
        {
            var x = left + i * (width + gap);
            var top = baseline - heights[i];
            if (i < level)
            {
                shape.Fill(new PathBuilder().RoundedRectangle(x, top, width, heights[i], 1f));
            }
            else
            {
                // The hollow bar's outer edge matches the solid bar's.
                var inset = thin / 2f;
                shape.Stroke(new PathBuilder().RoundedRectangle(x + inset, top + inset, width - thin, heights[i] - thin, 1f - inset), new StrokeStyle(thin));
            }
        }
        return shape.Build(name);
    }

    /// <summary>A crown: the top level stands apart from the bars by its shape alone.</summary>
    private static IconGeometry worldClass(string name)
    {
        var body = new PathBuilder().Polygon(4f, 17f, 3.5f, 8.5f, 8.5f, 12.5f, 12f, 5.5f, 15.5f, 12.5f, 20.5f, 8.5f, 20f, 17f);
        return new ShapeBuilder(IconDesign.GridSize)
            .Fill(body)
            .Stroke(body, new StrokeStyle(1.5f))
            .Fill(new PathBuilder().Circle(3.5f, 7.2f, 1.6f))
            .Fill(new PathBuilder().Circle(12f, 4.4f, 1.6f))
            .Fill(new PathBuilder().Circle(20.5f, 7.2f, 1.6f))
            .Fill(new PathBuilder().RoundedRectangle(4f, 18.6f, 16f, 2.2f, 1.1f))
            .Build(name);
    }
}
