using Korvo.Core;
using Korvo.Tests.Support;
using Raylib_cs;

namespace Korvo.Tests.Window;

/// <summary>The start-up screen's news steps in the real window: the request for a tap when there is nothing to show.</summary>
public sealed class NewsWindowTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    [WindowFact]
    public void Offline_and_with_nothing_cached_the_start_screen_asks_for_a_tap_with_red_dashes_and_a_tap_goes_on()
    {
        var shot = Path.Combine(_data.Path, "shots", "tap-to-continue.png");
        var script = _data.File("news.txt");
        File.WriteAllText(script, $"wait 3.5\nscreenshot \"{shot}\"\nclick ScreenTapTarget\nwait 0.5\nclick NewsButton\nwait 0.5\nquit\n");

        using (var console = new ConsoleCapture())
        {
            var exit = Program.Main(["--data-dir", _data.Path, "--scene", "news", "--offline", "--script", script, "--frame-time", "0.016"]);
            // The news button exists only in the main scene: the tap went on.
            Assert.True(exit == 0, console.Error);
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            // The dashes around "Tap To Continue", centred near the bottom of the screen.
            var red = 0;
            for (var y = image.Height * 3 / 4; y < image.Height; y++)
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 150 && c.G < 80 && c.B < 80) red++;
            }
            Assert.InRange(red, 10, 2000);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
