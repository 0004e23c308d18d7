using System.Diagnostics;
using System.Numerics;
using Korvo.Engine.Hosting;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.Window;

/// <summary>
/// A real click whose press and release reach the window between two frames (as a touchpad tap does), sent
/// through the X test extension by xdotool while the frame loop is held, so that both arrive in one poll.
/// </summary>
[Collection(WindowCollection.NAME)]
public class QuickClickWindowTests
{
    private const string Title = "Korvo quick click test";

    /// <summary>Sends the click before one frame, then lets the window run a few more.</summary>
    private sealed class ClickDriver(int[] clickAt, int endAt, Func<bool> clicked) : IFrameDriver
    {
        private Game? _game;

        public int? Verdict { get; private set; }
        public bool ControlsInput => false;
        public string Output { get; private set; } = "";
        public string Seen { get; private set; } = "";
        public int Sent { get; private set; }

        public void Attach(Game game) => _game = game;

        public int? BeforeFrame()
        {
            var frame = _game!.Time.FrameCount;
            if (clicked()) Verdict = 0;
            else if (Array.IndexOf(clickAt, frame) >= 0)
            {
                Sent++;
                Output += xdotool($"search --sync --name \"{Title}\" mousemove --window %1 200 150 click 1");
            }
            if (frame > clickAt[0] && frame <= endAt) Seen += $" {frame}:{(_game.Input.GetPointerButton(Korvo.Engine.Input.PointerButton.Primary) ? "down" : "up")}@{_game.Input.PointerPosition}";
            if (frame >= endAt) Verdict = 0;
            return Verdict;
        }
    }

    private static string xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit(10_000);
        return process.StandardError.ReadToEnd();
    }

    private static bool haveXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xdotool")));

    [WindowFact]
    public void A_click_let_go_before_the_next_frame_clicks_the_button()
    {
        if (!haveXdotool()) return; // ./test.sh installs it; without it there is no way to send such a click
        using var window = new WindowHost(new WindowOptions(640, 360, Title, TargetFrameRate: 30, Antialiasing: false));
        var game = new Game(window.Renderer);
        var canvas = game.CreateCanvas("Canvas");
        var rt = canvas.RectTransform.CreateChild("Button");
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(1920f, 1080f); // the whole window
        rt.Add<Image>();
        var clicks = 0;
        rt.Add<Button>().OnClick.AddListener(() => clicks++);

        // Another click only when the one before reached nothing: the virtual display may drop an event while
        // the window settles in. Every click that arrives must be seen.
        var driver = new ClickDriver(clickAt: [45, 65, 85], endAt: 100, clicked: () => clicks > 0);
        window.Run(game, driver);

        Assert.True(MouseButtonPresses.Listening, "the window's button presses are not counted here");
        Assert.True(clicks == 1, $"{clicks} clicks of {driver.Sent} sent; xdotool said: {driver.Output}; the frames saw{driver.Seen}");
    }
}
