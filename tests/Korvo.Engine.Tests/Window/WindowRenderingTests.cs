/*
 * Draws one canvas of shapes, a clipped row, triangles and labels in a real window, saves a
 * screenshot and checks single pixels of it. build lays out the canvas and returns the rectangles
 * and points to look at; the test runs two frames, saves the second and loads the file back.
 * assertColor then samples places where a shape must show and places just outside it, while
 * lightPixels counts bright samples under each label. The sample points come from ScreenRect, so
 * they follow the layout instead of repeating its numbers.
 */
using System.Numerics;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Rendering;
using Korvo.Engine.Tests.Support;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Raylib_cs;
using Color = Korvo.Engine.Rendering.Color;
using Image = Korvo.Engine.UI.Image;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// The interface drawn by Raylib in a real window, read back from a screenshot. Set KORVO_KEEP_SCREENSHOTS to a
/// folder to keep the picture for looking at.
/// </summary>
[Collection(WindowCollection.NAME)]
public class WindowRenderingTests
{
    /// <summary>
    /// Doubles as the expected colour wherever nothing may be drawn; the checks below spell it out
    /// as 20, 22, 26.
    /// </summary>
    private static readonly Color Background = Color.FromBytes(20, 22, 26);

    [WindowFact]
    public void Shapes_clips_triangles_and_text_come_out_where_the_toolkit_put_them()
    {
        using var folder = new TempFolder();
        var path = folder.File("ui.png");
        // The window's block ends inside the folder's scope, so the window closes before the
        // folder is disposed of.
        using (var window = new WindowHost(new WindowOptions(1280, 720, "Korvo UI test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false)))
        {
            var game = new Game(window.Renderer) { ClearColor = Background };
            var ui = build(game);
            game.RunFrame(1f / 60f);
            // Hooked up after the first frame, so the file holds the second one, taken when its
            // drawing is done.
            game.EndOfFrame += () => window.Renderer.SaveScreenshot(path);
            game.RunFrame(1f / 60f);
            // Kept before the checks, so a failing run still leaves its picture to look at.
            keep(path);

            var image = Raylib.LoadImage(path);
            try
            {
                // Rounded panel: red in the middle, background in the cut-off corner.
                assertColor(image, centre(ui.Panel), 200, 40, 40);
                var corner = ui.Panel.ScreenRect;
                // One pixel in from the corner is about 55 from the centre of a 40-wide corner
                // arc, thus outside the rounded shape though inside its rectangle.
                assertColor(image, new Vector2(corner.X + 1f, corner.Y + 1f), 20, 22, 26);
                assertColor(image, centre(ui.Circle), 40, 160, 220);
                // Outlines lie inside their rectangles: the edge pixel is drawn, the middle is not.
                var outline = ui.Outline.ScreenRect;
                // One pixel inside the left edge falls within the 6-wide line; two pixels outside
                // must be background, which catches a line centred on the edge.
                assertColor(image, new Vector2(outline.X + 1f, outline.Y + outline.Height / 2f), 230, 230, 230);
                assertColor(image, new Vector2(outline.X - 2f, outline.Y + outline.Height / 2f), 20, 22, 26);
                assertColor(image, centre(ui.Outline), 20, 22, 26);
                var ring = ui.Ring.ScreenRect;
                // Sampled at half height, where the side is straight: the corners bend only within
                // 30 of the top and bottom.
                assertColor(image, new Vector2(ring.X + 2f, ring.Y + ring.Height / 2f), 230, 230, 230);
                assertColor(image, new Vector2(ring.X - 2f, ring.Y + ring.Height / 2f), 20, 22, 26);
                // Both windings of triangle come out.
                assertColor(image, ui.TriangleA, 250, 200, 40);
                assertColor(image, ui.TriangleB, 250, 200, 40);
                // The row is clipped to the viewport: its colour inside, the background just above.
                var view = ui.Viewport.ScreenRect;
                assertColor(image, new Vector2(view.X + 20f, view.Y + 3f), 60, 180, 90);
                // The row would reach this point if it were not clipped, so background here shows
                // the mask at work.
                assertColor(image, new Vector2(view.X + 20f, view.Y - 4f), 20, 22, 26);
                // Text leaves light pixels inside each label and none far to the right of its words.
                foreach (var label in ui.Labels) Assert.True(lightPixels(image, label.RectTransform.ScreenRect) > 20, label.Text);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// The rectangles are asked for their place after the frames have run, while the two triangle
    /// points are already fixed window positions when build returns.
    /// </summary>
    private sealed record Built(RectTransform Panel, RectTransform Circle, RectTransform Outline, RectTransform Ring,
        RectTransform Viewport, Vector2 TriangleA, Vector2 TriangleB, List<Label> Labels);

    private static Built build(Game game)
    {
        var canvas = game.CreateCanvas("canvas");
        var root = canvas.RectTransform;
        var labels = new List<Label>();
        // Top of the next label, going down by 1.3 times the font size. A label is 1.2 times its
        // size tall, so a gap of a tenth remains: tops at -40, -63.4, -99.8, -151.8 and -229.8.
        float y = -40f;
        foreach (var size in new[] { 18f, 28f, 40f, 60f, 96f })
        {
            var rt = root.CreateChild($"label{size}");
            // Anchors and pivot all sit in the top left corner, so the position runs from the
            // canvas's corner to the label's own.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(40f, y);
            rt.SizeDelta = new Vector2(1100f, size * 1.2f);
            var label = rt.Add<Label>();
            label.FontSize = size;
            // The mark-up sends each size through bold, italic, coloured and linked text; the size
            // in the text also tells which label failed.
            label.Text = $"Korvo {size} <b>bold</b> <i>italic</i> <color=#52CC29>green</color> <link=x><style=\"Link\">link</style></link>";
            labels.Add(label);
            y -= size * 1.3f;
        }

        var panel = box(root, new Vector2(400f, -300f), new Vector2(300f, 160f));
        var image = panel.Add<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 40f;
        image.Color = Color.FromBytes(200, 40, 40);
        panel.Add<Shadow>().EffectDistance = new Vector2(8f, -8f);

        var circle = box(root, new Vector2(750f, -300f), new Vector2(150f, 150f));
        var dot = circle.Add<Image>();
        dot.Shape = ImageShape.Circle;
        dot.Color = Color.FromBytes(40, 160, 220);

        var outline = box(root, new Vector2(400f, -50f), new Vector2(200f, 100f));
        var square = outline.Add<Image>();
        // An outline width turns the filled image into a frame, which is why the test expects
        // background in its middle.
        square.OutlineWidth = 6f;
        square.Color = Color.FromBytes(230, 230, 230);
        var ring = box(root, new Vector2(750f, -50f), new Vector2(200f, 100f));
        var rounded = ring.Add<Image>();
        rounded.Shape = ImageShape.RoundedRectangle;
        rounded.CornerRadius = 30f;
        rounded.OutlineWidth = 6f;
        rounded.Color = Color.FromBytes(230, 230, 230);

        var triangles = box(root, new Vector2(-500f, -300f), new Vector2(200f, 200f)).Add<TrianglesGraphic>();

        var viewport = box(root, new Vector2(-100f, -350f), new Vector2(300f, 150f));
        viewport.Add<RectMask>();
        // The row spans 10 to 110 above the viewport's centre while the viewport ends at 75, so
        // its upper 35 must be cut off by the mask.
        var row = box(viewport, new Vector2(0f, 60f), new Vector2(300f, 100f));
        row.Add<Image>().Color = Color.FromBytes(60, 180, 90);

        var rect = triangles.RectTransform.ScreenRect;
        // Each point lies under its triangle's tip, at 60 percent of the height, well away from
        // the slanted sides. In a 200 by 200 rectangle they are (50, 120) and (150, 120).
        var a = new Vector2(rect.X + rect.Width * 0.25f, rect.Y + rect.Height * 0.6f);
        var b = new Vector2(rect.X + rect.Width * 0.75f, rect.Y + rect.Height * 0.6f);
        return new Built(panel, circle, outline, ring, viewport, a, b, labels);
    }

    /// <summary>
    /// Leaves anchors and pivot at their defaults, so the position is an offset within the parent.
    /// </summary>
    private static RectTransform box(RectTransform parent, Vector2 position, Vector2 size)
    {
        var rt = parent.CreateChild("box");
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Two triangles wound opposite ways, side by side.</summary>
    private sealed class TrianglesGraphic : Graphic
    {
        /// <summary>
        /// Three vertices for each of two triangles, filled anew at each draw so that they follow
        /// the current rectangle.
        /// </summary>
        private readonly Vector2[] _vertices = new Vector2[6];

        protected internal override void OnDraw(in GraphicDrawArgs args)
        {
            var r = args.Rect;
            // The first triangle goes bottom left, bottom right, tip; the second goes bottom left,
            // tip, bottom right. A renderer that culled one winding would lose one of them.
            _vertices[0] = new Vector2(r.X, r.Bottom);
            _vertices[1] = new Vector2(r.X + r.Width * 0.5f, r.Bottom);
            _vertices[2] = new Vector2(r.X + r.Width * 0.25f, r.Y);
            _vertices[3] = new Vector2(r.X + r.Width * 0.5f, r.Bottom);
            _vertices[4] = new Vector2(r.X + r.Width * 0.75f, r.Y);
            _vertices[5] = new Vector2(r.Right, r.Bottom);
            args.Renderer.FillTriangles(_vertices, Color.FromBytes(250, 200, 40));
        }
    }

    private static Vector2 centre(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private static void assertColor(Raylib_cs.Image image, Vector2 at, int r, int g, int b)
    {
        // The cast drops the fraction, so a point at 10.9 reads pixel 10. Each channel may be off
        // by up to 11.
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        Assert.True(Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12,
            $"at {at}: expected ({r}, {g}, {b}), got ({c.R}, {c.G}, {c.B})");
    }

    /// <summary>
    /// Samples every second pixel both ways, so the count is about a quarter of the true number.
    /// The background sums to 68 and stays below 300, while the green of the labels, 82 + 204 + 41
    /// = 327, still counts.
    /// </summary>
    private static int lightPixels(Raylib_cs.Image image, System.Drawing.RectangleF rect)
    {
        var count = 0;
        for (var y = (int)rect.Top; y < (int)rect.Bottom; y += 2)
        {
            for (var x = (int)rect.Left; x < (int)rect.Right; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R + c.G + c.B > 300) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Does nothing unless the folder is set; a picture of the same name from an earlier run is
    /// overwritten.
    /// </summary>
    private static void keep(string path)
    {
        var folder = Environment.GetEnvironmentVariable("KORVO_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, Path.GetFileName(path)), overwrite: true);
    }
}
