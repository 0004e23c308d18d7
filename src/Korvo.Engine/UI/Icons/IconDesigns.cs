namespace Korvo.Engine.UI.Icons;

/// <summary>
/// The drawings of the icon set, on a 24-unit grid with a 2-unit line, round ends and round corners, kept
/// within about 2 units of the edge. Each icon is balanced on its visual centre rather than its box.
/// </summary>
internal static partial class IconDesigns
{
    private const float GRID = IconDesign.GridSize;
    private const float LINE = IconDesign.LineWidth;

    private static readonly StrokeStyle _line = new(LINE);

    public static IconGeometry Build(IconKind kind)
    {
        var name = kind.ToString();
        return kind switch
        {
            IconKind.Play => play(name),
            IconKind.Pause => pause(name),
            IconKind.RotateLeft => rotate(name, clockwise: false),
            IconKind.RotateRight => rotate(name, clockwise: true),
            IconKind.Speed => speed(name),
            IconKind.Maximise => maximise(name),
            IconKind.Minimise => minimise(name),
            IconKind.HeartOutline => heart(name, filled: false),
            IconKind.HeartFilled => heart(name, filled: true),
            IconKind.StarEmpty => star(name, filled: false),
            IconKind.StarFilled => star(name, filled: true),
            IconKind.Gear => gear(name),
            IconKind.BackArrow => backArrow(name),
            IconKind.Share => share(name),
            IconKind.Close => close(name),
            IconKind.Check => check(name),
            IconKind.Info => info(name),
            IconKind.Timer => timer(name),
            IconKind.ChevronUp => chevron(name, up: true),
            IconKind.ChevronDown => chevron(name, up: false),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No drawing for this icon."),
        };
    }

    private static ShapeBuilder canvas(bool mirrored = false) => new(GRID, mirrored: mirrored);

    private static PathBuilder path() => new();
}
