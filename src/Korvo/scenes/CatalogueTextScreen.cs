/*
 * Draws the move catalogue as text, one column per section, during the DrawUI phase. RunStep
 * compares the renderer's size with the size last laid out, calls layout if they differ, then
 * draws the stored lines. layout rebuilds _lines from the catalogue and the version text, and add
 * appends each finished line. A change in the catalogue therefore shows only after the next
 * layout. Construct must supply the catalogue before the first frame step.
 */
using System.Drawing;
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Scenes;

/// <summary>
/// The loaded catalogue as plain text: sections, their categories and each move with its button label
/// and difficulty. It stands in the main scene until the menu is built. Lines are composed once and
/// placed again only when the window size changes, so drawing a frame allocates nothing.
/// </summary>
public sealed class CatalogueTextScreen : Component, IFrameStep, ITextLabel, IScreenArea
{
    private static readonly Color Heading = Color.FromBytes(255, 196, 64);
    private static readonly Color Section = Color.FromBytes(120, 190, 255);
    private static readonly Color Body = Color.FromBytes(228, 230, 235);
    private static readonly Color Faint = Color.FromBytes(150, 155, 165);
    /// <summary>
    /// Indexed by difficulty, 1 to 4; the empty entry at 0 only keeps the numbers aligned.
    /// </summary>
    private static readonly string[] DifficultyNames = ["", "easy", "medium", "hard", "world class"];

    private readonly List<Line> _lines = new();
    private CategoriesAccessor _catalogue = null!;
    /// <summary>
    /// No window has a width of -1, so this value forces a layout at the next step.
    /// </summary>
    private int _laidOutWidth = -1, _laidOutHeight = -1;
    private string _version = "";

    public void Construct(CategoriesAccessor catalogue) => _catalogue = catalogue;

    /// <summary>The version line in the top right corner (set by the version component).</summary>
    public string Text
    {
        get => _version;
        set
        {
            _version = value;
            // The version's width decides where its line starts, so new text needs a layout even
            // at the same window size.
            _laidOutWidth = -1;
        }
    }

    public bool TryGetScreenRect(out RectangleF rect)
    {
        rect = new RectangleF(0, 0, Game.Renderer.Width, Game.Renderer.Height);
        return true;
    }

    /// <summary>
    /// Steps are added and removed in pairs, so a disabled screen is not drawn.
    /// </summary>
    protected override void OnEnable() => Game.AddStep(FramePhase.DrawUI, this);

    protected override void OnDisable() => Game.RemoveStep(FramePhase.DrawUI, this);

    public void RunStep(Game game)
    {
        var renderer = game.Renderer;
        if (renderer.Width != _laidOutWidth || renderer.Height != _laidOutHeight) layout(renderer);
        foreach (var line in _lines) renderer.DrawText(line.Text, line.Position, line.Size, line.Color, line.Style);
    }

    private void layout(IRenderer renderer)
    {
        _laidOutWidth = renderer.Width;
        _laidOutHeight = renderer.Height;
        _lines.Clear();

        // All sizes and gaps scale with this unit: a height of 1080 gives 27, while 400 would give
        // 10 and is raised to 12.
        var unit = MathF.Max(12f, renderer.Height / 40f);
        var margin = unit * 1.5f;
        add("Korvo", new Vector2(margin, margin), unit * 2f, Heading, FontStyle.Bold);
        if (_version.Length > 0)
        {
            // Measured first because text is placed by its left edge: subtracting the width makes
            // the line end at the right margin.
            var width = renderer.MeasureText(_version, unit, FontStyle.Regular).X;
            add(_version, new Vector2(renderer.Width - margin - width, margin + unit * 0.6f), unit, Faint, FontStyle.Regular);
        }
        add("Move catalogue", new Vector2(margin, margin + unit * 2.4f), unit, Faint, FontStyle.Italic);

        var sections = _catalogue.Sections;
        // At 1920 by 1080 the margin is 40.5, so three sections get (1920 - 81) / 3 = 613 each.
        // Max avoids a division by zero for an empty catalogue.
        var columnWidth = (renderer.Width - 2 * margin) / Math.Max(1, sections.Count);
        var top = margin + unit * 4.4f;
        for (var s = 0; s < sections.Count; s++)
        {
            var x = margin + s * columnWidth;
            var y = top;
            add(sections[s].sectionName, new Vector2(x, y), unit * 1.2f, Section, FontStyle.Bold);
            y += unit * 1.9f;
            foreach (var category in sections[s].categories)
            {
                add(category.name, new Vector2(x, y), unit, Body, FontStyle.Bold);
                y += unit * 1.4f;
                foreach (var move in category.moves)
                {
                    add(Abbreviations.ButtonLabel(move.buttonName), new Vector2(x + unit, y), unit * 0.9f, Body, FontStyle.Regular);
                    // Starts at 62 percent of the column, so difficulties line up whatever the
                    // length of the move labels.
                    add(difficultyName(move.difficulty), new Vector2(x + columnWidth * 0.62f, y), unit * 0.8f, Faint, FontStyle.Italic);
                    y += unit * 1.2f;
                }
                y += unit * 0.6f;
            }
        }
    }

    /// <summary>
    /// Values outside 1 to 4, such as 0 or 7, read as "hard" and never index past the array.
    /// </summary>
    private static string difficultyName(int difficulty) =>
        difficulty is >= 1 and <= 4 ? DifficultyNames[difficulty] : DifficultyNames[3];

    private void add(string text, Vector2 position, float size, Color color, FontStyle style) =>
        _lines.Add(new Line(text, position, size, color, style));

    private readonly record struct Line(string Text, Vector2 Position, float Size, Color Color, FontStyle Style);
}
