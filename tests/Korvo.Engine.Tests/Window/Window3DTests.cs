/*
 * Renders a posed figure through the engine in a real window and judges the pixels read back by
 * comparing pictures of the same scene with each other, so no stored reference image is involved.
 * Each test builds its own window, game, camera, light and figure, stops the animation, and calls
 * capture several times, changing one thing between calls. capture runs the frames and passes the
 * screen to keep and read; the tests then compare the arrays through distance or figureBox. The
 * arrays hold rows from the top, indexed y * W + x, so the indexing relies on the screen being W
 * by H pixels.
 */
using System.Numerics;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Tests.Animation;
using Korvo.Engine.Tests.Rendering3D;
using Raylib_cs;
using EngineColor = Korvo.Engine.Rendering.Color;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// The 3D world drawn by Raylib in a real window and read back. Set KORVO_KEEP_SCREENSHOTS to a
/// folder to keep the pictures for looking at.
/// </summary>
[Collection(WindowCollection.NAME)]
public class Window3DTests
{
    private const int W = 480, H = 360;

    [WindowFact]
    public void A_fighter_on_the_platform_is_drawn_and_the_mirror_gives_its_exact_left_right_flip()
    {
        using var window = new WindowHost(new WindowOptions(W, H, "Korvo 3D test", TargetFrameRate: 0, Antialiasing: false));
        var game = new Game(window.Renderer) { ClearColor = EngineColor.FromBytes(30, 33, 40) };
        World3D.Of(game).Renderer = window.Renderer3D;
        var camera = game.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(1.8f, 1.6f, -4.6f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        var light = game.CreateObject("Light").AddComponent<DirectionalLight>();
        Transform3D.Of(light.SceneObject).Rotation = Transform3D.LookRotation(new Vector3(0.4f, -0.8f, 0.5f), Vector3.UnitY);
        // Painted once, as the app's mat is: the card's copy serves every later frame.
        var mat = FigureFixtures.Checkers(256);
        // Lets the mat give up its pixels once they are uploaded; the last assertions check that
        // they are gone while the texture still counts on the card.
        mat.KeepPixelsAfterUpload = false;
        var platform = TrainingPlatform.Create(game, mat);
        var figure = Figure.Create(game, FigureFixtures.Solid, MotionFixtures.ShippedLibrary, platform.Root);
        // Speed zero holds the pose, so pictures taken in different frames differ only by what the
        // test changes between them.
        figure.Animator.Speed = 0f;
        figure.Animator.Play("jab", 0, 0.2f);

        // With the figure hidden, the first picture is the reference: a pixel that differs from it
        // later is there because of the figure.
        figure.Root.SetActive(false);
        var empty = capture(game, "platform.png");
        figure.Root.SetActive(true);
        var normal = capture(game, "fighter.png");
        var flip = camera.SceneObject.AddComponent<FlipPicture>();
        var mirrored = capture(game, "fighter-mirrored.png");
        flip.Enabled = false;
        var again = capture(game, "fighter-again.png");

        // The figure covers a good part of the middle of the picture, and nothing near the edges.
        var figurePixels = 0;
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                // The 24 is a sum over three channels, so small shading noise is not taken for the
                // figure. What remains must lie in columns 120 to 360 of the 480.
                if (distance(normal[y * W + x], empty[y * W + x]) <= 24) continue;
                figurePixels++;
                Assert.InRange(x, W / 4, W * 3 / 4);
            }
        // At 480 by 360 this asks for more than 6912 pixels, which keeps the flip check below from
        // passing on a picture without a figure.
        Assert.True(figurePixels > W * H / 25, $"The figure covers only {figurePixels} pixels.");
        var differing = 0;
        var total = 0;
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                total++;
                // Column x is compared with its mirror column: 0 with 479, 1 with 478. Up to 1727
                // of the 172800 pixels may differ.
                if (distance(normal[y * W + x], mirrored[y * W + (W - 1 - x)]) > 24) differing++;
            }
        // Edges may round differently by a pixel; everything else is the same picture, flipped.
        Assert.True(differing < total / 100, $"{differing} of {total} pixels differ from the flipped picture.");
        // Switched off, the picture is as before.
        var changed = 0;
        // Nothing is flipped here, so the tolerance is tighter than above: 8 instead of 24.
        for (var i = 0; i < normal.Length; i++) if (distance(normal[i], again[i]) > 8) changed++;
        Assert.True(changed < 10, $"{changed} pixels changed after the mirror was switched off.");
        // A left-right flip reverses the winding of triangles, so inverted culling left on would
        // show the wrong faces in later frames.
        Assert.False(World3D.Of(game).InvertCulling);
        Assert.True(mat.PixelsDropped);
        Assert.Empty(mat.Pixels);
        // Four bytes for each of the mat's 256 by 256 pixels, 262144 in all, must still be counted
        // after the pixels in memory were dropped.
        Assert.True(window.Renderer3D.TextureBytes >= 256L * 256 * 4);
        // With its pixels dropped the mat has nothing to upload again, so marking it changed must
        // throw.
        Assert.Throws<InvalidOperationException>(mat.MarkChanged);
    }

    [WindowFact]
    public void The_lowest_level_draws_the_same_picture_smaller_and_scaled_up_into_the_cameras_own_part_of_the_window()
    {
        using var window = new WindowHost(new WindowOptions(W, H, "Korvo 3D quality test", TargetFrameRate: 0, Antialiasing: true));
        // The window's red differs from the camera's dark background by 183 in distance, so the
        // strip outside the camera's part can be told from the part itself.
        var game = new Game(window.Renderer) { ClearColor = EngineColor.FromBytes(200, 30, 30) };
        World3D.Of(game).Renderer = window.Renderer3D;
        var camera = game.CreateObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = EngineColor.FromBytes(30, 33, 40);
        // The camera's part starts a quarter of the way in: columns 120 to 479, a square of 360 by
        // 360 pixels.
        camera.Rect = new ViewportRect(0.25f, 0f, 0.75f, 1f);
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(0f, 1.2f, -5f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        var light = game.CreateObject("Light").AddComponent<DirectionalLight>();
        Transform3D.Of(light.SceneObject).Rotation = Transform3D.LookRotation(new Vector3(0.4f, -0.8f, 0.5f), Vector3.UnitY);
        var figure = Figure.Create(game, FigureFixtures.Solid, MotionFixtures.ShippedLibrary);
        figure.Animator.Speed = 0f;
        figure.Animator.Play("jab", 0, 0.2f);

        var ultra = capture(game, "quality-ultra.png");
        // The level changes on the running game while the pose is held, so both pictures show the
        // same moment.
        game.Quality.SetQualityLevel(0);
        var lowest = capture(game, "quality-very-low.png");
        // The camera's 360 by 360 part is drawn at half size each way, 180 by 180, before it is
        // scaled up.
        Assert.Equal((W * 3 / 4 / 2, H / 2), window.Renderer3D.OffscreenSize);

        // Left of the camera's part the window's own clear colour shows, at both levels.
        foreach (var picture in new[] { ultra, lowest })
            for (var y = 0; y < H; y += 9)
                for (var x = 0; x < W / 4 - 1; x += 7) Assert.True(distance(picture[y * W + x], new Raylib_cs.Color(200, 30, 30, 255)) < 10, $"({x}, {y})");
        // The figure stands in the same place, the right way up: its head high, its feet low.
        var (ultraBox, ultraCount) = figureBox(ultra);
        var (lowBox, lowCount) = figureBox(lowest);
        Assert.InRange(lowCount, ultraCount * 0.8, ultraCount * 1.2);
        // Here a is an edge at the first level and b the same edge at the lowest. One offscreen
        // pixel covers two window pixels, so 4 allows a shift of two of them.
        foreach (var (a, b) in new[] { (ultraBox.Left, lowBox.Left), (ultraBox.Top, lowBox.Top), (ultraBox.Right, lowBox.Right), (ultraBox.Bottom, lowBox.Bottom) })
            Assert.InRange(b, a - 4, a + 4);
    }

    /// <summary>
    /// Scans the camera's part for pixels unlike its background and returns their bounds, edges
    /// included, with their number. The box starts inside out, so the first hit sets all four
    /// sides; without a hit it stays (480, 360, 0, 0) with count 0.
    /// </summary>
    private static ((int Left, int Top, int Right, int Bottom), int Count) figureBox(Raylib_cs.Color[] picture)
    {
        var background = new Raylib_cs.Color(30, 33, 40, 255);
        var (left, top, right, bottom, count) = (W, H, 0, 0, 0);
        for (var y = 0; y < H; y++)
            for (var x = W / 4 + 1; x < W; x++)
            {
                if (distance(picture[y * W + x], background) <= 24) continue;
                count++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        return ((left, top, right, bottom), count);
    }

    /// <summary>
    /// Runs one whole frame after the caller's change and reads the screen at the end of the next.
    /// The handler is removed afterwards, so later frames do not grab again; if it never ran, the
    /// result would be empty.
    /// </summary>
    private static Raylib_cs.Color[] capture(Game game, string name)
    {
        Raylib_cs.Color[] pixels = [];
        void grab()
        {
            // Raylib collects draw calls in a batch; without this flush, shapes still waiting
            // there would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // The image lives in native memory until the finally block, so it is exported and
                // copied into a managed array before that.
                keep(image, name);
                pixels = read(image);
            }
            finally { Raylib.UnloadImage(image); }
        }
        game.RunFrame(1f / 60f);
        game.EndOfFrame += grab;
        game.RunFrame(1f / 60f);
        game.EndOfFrame -= grab;
        return pixels;
    }

    private static Raylib_cs.Color[] read(Image image)
    {
        var result = new Raylib_cs.Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++) result[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
        return result;
    }

    private static void keep(Image image, string name)
    {
        var folder = Environment.GetEnvironmentVariable("KORVO_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        // Raylib picks the file format from the extension, so the name has to end in one it can
        // write.
        Raylib.ExportImage(image, Path.Combine(folder, name));
    }

    /// <summary>
    /// Sum of the red, green and blue differences, from 0 to 765; alpha is ignored. The bytes are
    /// widened to int before subtracting, so nothing wraps.
    /// </summary>
    private static int distance(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
