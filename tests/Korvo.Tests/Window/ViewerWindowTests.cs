using Korvo.Core;
using Korvo.Tests.Support;
using Raylib_cs;

namespace Korvo.Tests.Window;

public sealed class ViewerWindowTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    [WindowFact]
    public void The_mirrored_view_is_the_left_right_flip_of_the_normal_one()
    {
        var normal = Path.Combine(_data.Path, "shots", "normal.png");
        var mirrored = Path.Combine(_data.Path, "shots", "mirrored.png");
        var script = _data.File("mirror.txt");
        File.WriteAllText(script, $"""
            frames 3
            click "Clip roundhouse_kick"
            wait 0.55
            key press Space
            screenshot "{normal}"
            key press M
            frames 2
            screenshot "{mirrored}"
            quit
            """);

        using (var console = new ConsoleCapture())
        {
            var exit = Program.Main(["--scene", "viewer", "--data-dir", _data.Path, "--script", script, "--frame-time", "0.016"]);
            Assert.True(exit == 0, console.Error);
        }

        var a = Raylib.LoadImage(normal);
        var b = Raylib.LoadImage(mirrored);
        try
        {
            // The figure above the mat, in a band centred on the view (the mat's painting is flipped back on
            // purpose and left out; so is the shirt's print, which keeps the flipped picture from matching
            // exactly: here it differs by about a third of what the unflipped one does).
            var (x0, x1, y0, y1) = (a.Width / 2 - 200, a.Width / 2 + 200, 90, a.Height * 62 / 100);
            double flipped = 0, unflipped = 0;
            var figure = 0;
            for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var m = Raylib.GetImageColor(b, x, y);
                flipped += distance(m, Raylib.GetImageColor(a, a.Width - 1 - x, y));
                unflipped += distance(m, Raylib.GetImageColor(a, x, y));
                if (distance(m, Raylib.GetImageColor(b, 2, 300)) > 60) figure++;
            }
            Assert.True(figure > 2000, $"only {figure} samples of the figure");
            Assert.True(flipped < unflipped * 0.5, $"flipped {flipped:F0}, unflipped {unflipped:F0}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private static int distance(Color p, Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
}
