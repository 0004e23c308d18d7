using System.Numerics;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Tests.Support;
using Korvo.Engine.UI;
using Raylib_cs;
using Color = Korvo.Engine.Rendering.Color;
using Image = Korvo.Engine.UI.Image;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// The interface drawn from its cached pictures gives the pixels it gives drawn directly: every picture compared with
/// the cache on and off in the same state, in a steady frame and in the very frame in which a still part changes.
/// Set KORVO_KEEP_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(SingleSampledWindowCollection.NAME)]
public class InterfaceCacheWindowTests
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;

    /// <summary>A change to the scene between frames, and whether it keeps happening every frame (something moving).</summary>
    public sealed record Change(string Name, Action<Scene> Apply, bool EveryFrame = false);

    private static readonly Change[] changes =
    [
        new("nothing: a steady frame", _ => { }),
        new("a row's label gets another text", s => s.RowLabels[3].Text = "A row whose text just changed"),
        new("a button's highlight", s => s.Button.Color = Color.FromBytes(250, 210, 90)),
        new("the translucent panel slides", s => s.Panel.AnchoredPosition += new Vector2(7f, -3f)),
        new("the group fades", s => s.Group.Alpha = 0.55f),
        new("a row is switched off", s => s.Rows[2].SceneObject.SetActive(false)),
        new("the slider's handle moves every frame beside still buttons", s => s.Handle.AnchoredPosition += new Vector2(9f, 0f), EveryFrame: true),
    ];

    [WindowFact]
    public void Pictures_of_still_parts_look_as_drawing_them_directly_also_in_the_frame_a_part_changes()
    {
        using var window = new WindowHost(new WindowOptions(WIDTH, HEIGHT, "Korvo cache test", RepositoryFiles.ShippedFonts(), TargetFrameRate: 0, Antialiasing: false));
        var game = new Game(window.Renderer) { ClearColor = Color.FromBytes(30, 60, 90) };
        var scene = Scene.Build(game);
        var cache = game.UI.Cache;
        if (window.Multisampled)
        {
            // Raylib opens every later window of a process multisampled once one was: pictures would lose the
            // smoothed edges, so the interface is drawn directly; the comparison needs the first window.
            for (var i = 0; i < 10; i++) game.RunFrame(1f / 60f);
            Assert.Equal((0, 0), (cache.PartsFromPictures, cache.Pictures));
            Assert.Fail("The window came out multisampled: a multisampled window was opened before this collection.");
        }
        var largestCache = 0L;
        foreach (var change in changes)
        {
            // Still long enough that every part worth it is drawn from its picture.
            for (var i = 0; i < 12; i++)
            {
                if (change.EveryFrame) change.Apply(scene);
                game.RunFrame(1f / 60f);
            }
            Assert.True(cache.PartsFromPictures > 0, $"{change.Name}: nothing came from a picture");
            var before = grab(game, window);
            change.Apply(scene);
            var cached = grab(game, window);
            var fromPictures = cache.PartsFromPictures;
            largestCache = Math.Max(largestCache, cache.PictureBytes);
            cache.Enabled = false;
            var direct = grab(game, window);
            cache.Enabled = true;
            keep(change.Name, cached, direct);

            Assert.True(fromPictures > 0, $"{change.Name}: the changed frame drew nothing from a picture");
            // A level of rounding where the picture's premultiplied colour is rounded; two only where three translucent
            // shapes overlap (the screen rounds after each of them), in a few pixels.
            var (differing, largest, twos) = compare(cached, direct);
            Assert.True(largest <= 2 && twos <= 400, $"{change.Name}: {differing} pixels differ, by up to {largest} levels, {twos} by two or more{firstDifferences(cached, direct)}");
            if (change.Name.StartsWith("nothing", StringComparison.Ordinal)) continue;
            // The change shows in the very frame it was made: the picture is not the last frame's.
            var (changedPixels, _, _) = compare(before, cached);
            Assert.True(changedPixels > 50, $"{change.Name}: only {changedPixels} pixels changed with the cache on");
        }
        // The full-window background and the panels: well under two full-window pictures (3.5 MiB each here).
        Assert.True(largestCache is > 0 and <= 7L << 20, $"the pictures held up to {largestCache} bytes");
    }

    /// <summary>A background of many small tiles, a translucent panel of rows with labels over it, a bar with a button and a slider.</summary>
    public sealed class Scene
    {
        public required RectTransform Panel { get; init; }
        public required CanvasGroup Group { get; init; }
        public required List<RectTransform> Rows { get; init; }
        public required List<Label> RowLabels { get; init; }
        public required Image Button { get; init; }
        public required RectTransform Handle { get; init; }

        public static Scene Build(Game game)
        {
            var back = game.CreateCanvas("back").RectTransform;
            for (var y = 0; y < 9; y++)
            {
                for (var x = 0; x < 16; x++)
                {
                    var tile = box(back, new Vector2(-900f + x * 120f, -480f + y * 120f), new Vector2(110f, 110f));
                    tile.Add<Image>().Color = Color.FromBytes((byte)(40 + x * 12), (byte)(200 - y * 18), (byte)(90 + (x * y) % 120));
                }
            }

            var front = game.CreateCanvas("front", sortOrder: 1).RectTransform;
            var panel = box(front, new Vector2(-500f, 60f), new Vector2(520f, 760f));
            var panelImage = panel.Add<Image>();
            panelImage.Shape = ImageShape.RoundedRectangle;
            panelImage.CornerRadius = 24f;
            panelImage.Color = new Color(0.08f, 0.09f, 0.12f, 0.82f);
            var group = panel.Add<CanvasGroup>();
            var viewport = box(panel, Vector2.Zero, new Vector2(480f, 700f));
            viewport.Add<RectMask>();
            var rows = new List<RectTransform>();
            var labels = new List<Label>();
            for (var i = 0; i < 8; i++)
            {
                var row = box(viewport, new Vector2(0f, 300f - i * 96f), new Vector2(460f, 84f));
                var fill = row.Add<Image>();
                fill.Shape = ImageShape.RoundedRectangle;
                fill.CornerRadius = 12f;
                fill.Color = i % 2 == 0 ? new Color(0.2f, 0.25f, 0.35f, 0.9f) : new Color(0.9f, 0.9f, 0.95f, 0.35f);
                var text = box(row, new Vector2(10f, 0f), new Vector2(420f, 60f));
                var label = text.Add<Label>();
                label.FontSize = 30f;
                label.Text = $"Move {i + 1} <b>jab</b> <i>cross</i>";
                text.Add<Shadow>();
                rows.Add(row);
                labels.Add(label);
            }

            var bar = box(front, new Vector2(0f, -470f), new Vector2(1800f, 92f));
            var barImage = bar.Add<Image>();
            barImage.Shape = ImageShape.RoundedRectangle;
            barImage.CornerRadius = 20f;
            barImage.Color = new Color(0.05f, 0.05f, 0.08f, 0.8f);
            var button = box(bar, new Vector2(-820f, 0f), new Vector2(120f, 64f));
            var buttonImage = button.Add<Image>();
            buttonImage.Shape = ImageShape.RoundedRectangle;
            buttonImage.CornerRadius = 14f;
            buttonImage.Color = Color.FromBytes(60, 130, 220);
            var caption = box(button, Vector2.Zero, new Vector2(110f, 50f)).Add<Label>();
            caption.FontSize = 28f;
            caption.Text = "Play";
            for (var i = 0; i < 4; i++)
            {
                var speed = box(bar, new Vector2(500f + i * 90f, 0f), new Vector2(80f, 56f));
                var speedImage = speed.Add<Image>();
                speedImage.Shape = ImageShape.RoundedRectangle;
                speedImage.CornerRadius = 10f;
                speedImage.Color = new Color(1f, 1f, 1f, 0.2f);
                var speedLabel = box(speed, Vector2.Zero, new Vector2(70f, 40f)).Add<Label>();
                speedLabel.FontSize = 24f;
                speedLabel.Text = $"{0.25f * (i + 1):0.##}×";
            }
            var track = box(bar, new Vector2(-150f, 0f), new Vector2(900f, 12f));
            track.Add<Image>().Color = new Color(1f, 1f, 1f, 0.3f);
            var handle = box(track, new Vector2(-420f, 0f), new Vector2(30f, 30f));
            var handleImage = handle.Add<Image>();
            handleImage.Shape = ImageShape.Circle;
            handleImage.Color = Color.FromBytes(240, 240, 240);

            return new Scene { Panel = panel, Group = group, Rows = rows, RowLabels = labels, Button = buttonImage, Handle = handle };
        }
    }

    private static RectTransform box(RectTransform parent, Vector2 position, Vector2 size)
    {
        var rt = parent.CreateChild("box");
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Runs a frame and reads the window's pixels at its end: RGB bytes, rows from the top.</summary>
    private static Frame grab(Game game, WindowHost window)
    {
        byte[]? rgb = null;
        void read()
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
                rgb = new byte[WIDTH * HEIGHT * 3];
                for (var y = 0; y < HEIGHT; y++)
                {
                    for (var x = 0; x < WIDTH; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        var at = (y * WIDTH + x) * 3;
                        rgb[at] = c.R;
                        rgb[at + 1] = c.G;
                        rgb[at + 2] = c.B;
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        game.EndOfFrame += read;
        game.RunFrame(1f / 60f);
        game.EndOfFrame -= read;
        Assert.NotNull(rgb);
        return new Frame(rgb!);
    }

    private sealed record Frame(byte[] Rgb);

    /// <summary>Pixels that differ, the largest difference of a colour channel, and the pixels that differ by two levels or more.</summary>
    private static (int Differing, int Largest, int Twos) compare(Frame a, Frame b)
    {
        var differing = 0;
        var largest = 0;
        var twos = 0;
        for (var i = 0; i < a.Rgb.Length; i += 3)
        {
            var d = Math.Max(Math.Abs(a.Rgb[i] - b.Rgb[i]), Math.Max(Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]), Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2])));
            if (d == 0) continue;
            differing++;
            if (d >= 2) twos++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest, twos);
    }

    /// <summary>Where the first differences lie, for the failure's message.</summary>
    private static string firstDifferences(Frame a, Frame b)
    {
        var text = new System.Text.StringBuilder();
        var found = 0;
        for (var i = 0; i < a.Rgb.Length && found < 6; i += 3)
        {
            if (a.Rgb[i] == b.Rgb[i] && a.Rgb[i + 1] == b.Rgb[i + 1] && a.Rgb[i + 2] == b.Rgb[i + 2]) continue;
            var p = i / 3;
            text.Append($"; at ({p % WIDTH}, {p / WIDTH}) cached {a.Rgb[i]},{a.Rgb[i + 1]},{a.Rgb[i + 2]} direct {b.Rgb[i]},{b.Rgb[i + 1]},{b.Rgb[i + 2]}");
            found++;
        }
        return text.ToString();
    }

    private static void keep(string name, Frame cached, Frame direct)
    {
        var folder = Environment.GetEnvironmentVariable("KORVO_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var stem = new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
        foreach (var (frame, kind) in new[] { (cached, "cached"), (direct, "direct") })
        {
            var image = Raylib.GenImageColor(WIDTH, HEIGHT, Raylib_cs.Color.Black);
            for (var i = 0; i < WIDTH * HEIGHT; i++)
                Raylib.ImageDrawPixel(ref image, i % WIDTH, i / WIDTH, new Raylib_cs.Color(frame.Rgb[i * 3], frame.Rgb[i * 3 + 1], frame.Rgb[i * 3 + 2], (byte)255));
            Raylib.ExportImage(image, Path.Combine(folder, $"cache-{stem}-{kind}.png"));
            Raylib.UnloadImage(image);
        }
    }
}
