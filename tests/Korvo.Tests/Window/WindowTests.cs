/*
 * Starts the app in a real window with a script that saves a screenshot, then loads that picture
 * to check its size and that something was drawn. The app must have quit with code 0 before the
 * picture is read.
 */
using Korvo.Core;
using Korvo.Tests.Support;
using Raylib_cs;

namespace Korvo.Tests.Window;

public sealed class WindowTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    [WindowFact]
    public void The_real_window_opens_draws_the_main_scene_and_saves_a_screenshot_that_is_not_blank()
    {
        var shot = Path.Combine(_data.Path, "shots", "catalogue.png");
        var script = _data.File("shot.txt");
        File.WriteAllText(script, $"frames 3\nscreenshot \"{shot}\"\nkey press Escape\nquit\n");

        using (var console = new ConsoleCapture())
        {
            var exit = Program.Main(["--skip-splash", "--data-dir", _data.Path, "--script", script, "--frame-time", "0.016"]);
            Assert.True(exit == 0, console.Error);
        }

        Assert.True(File.Exists(shot));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var background = Raylib.GetImageColor(image, 2, 2);
            var differing = 0;
            // A step of 4 takes 320 × 180 = 57,600 samples, so the range asks for at least 2,000
            // that differ from the corner pixel and at least 600 that stay close to it.
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60) differing++;
            }
            // The menu, its text and the figures cover a clear share of the screen.
            Assert.InRange(differing, 2000, 57000);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
