/*
 * Checks how a screenshot's area is worked out and how a full disk is told from other write
 * errors. The first test builds a bare game with a headless renderer, starts a capture, steps the
 * host so that it can finish, and compares the state during and after it.
 */
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Share;

public sealed class ScreenshotTakerTests : AppTestBase
{
    /// <summary>
    /// With 1920 x 1080 and margins 0.25 and 0.1, the left is 480 and the bottom 108, leaving 1440
    /// x 972. With 1280 and 0.333 the left is 426.24 and the width 853.76, and both lose their
    /// fraction: 426 + 853 = 1279, one pixel short of the window.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.25f, 0.1f, 480, 108, 1440, 972)]
    [InlineData(1280, 720, 0.333f, 0f, 426, 0, 853, 720)]
    public void Without_an_area_object_the_margins_leave_out_the_left_and_the_bottom_of_the_window_at_the_capture(
        int width, int height, float x, float y, int left, int bottom, int w, int h)
    {
        using var folder = new Korvo.Testing.TempFolder();
        var services = new ServiceCollection()
            .AddSingleton(new Korvo.Engine.Platform.ApplicationFacts("Korvo", "1.0", folder.Path, folder.Path))
            .BuildServiceProvider();
        var game = new Game(new HeadlessRenderer(640, 360), services);
        var host = new HeadlessHost(game, 0.02f);
        var hidden = game.CreateObject("Hidden");
        var shown = game.CreateObject("Shown");
        shown.SetActive(false);
        var taker = game.CreateObject("Taker").AddComponent(new Korvo.Share.ScreenshotTaker
        {
            _xOffset = x, _yOffset = y, _gosToDisable = [hidden], _gosToEnable = [shown],
        });
        host.Step();
        // The window changed size after the component was made: the capture takes the size it has now.
        game.Renderer.Resize(width, height);
        var paths = new List<string>();
        taker.TakeScreenshot(paths.Add);
        // Read before the host steps, because TakeScreenshot swaps the objects at once while the
        // picture comes later.
        var during = (hidden.ActiveSelf, shown.ActiveSelf);
        host.Step(2);

        Assert.Equal((false, true), during);
        Assert.Equal([Path.Combine(folder.Path, "ScreenShot.png")], paths);
        Assert.Equal(new System.Drawing.Rectangle(left, bottom, w, h), taker.AreaOfInterest);
        Assert.Equal((true, false), (hidden.ActiveSelf, shown.ActiveSelf));
        Assert.False(taker.IsCapturing);
    }

    [Theory]
    [InlineData("No space left on device : '/tmp/x'", 28, true)]
    [InlineData("Disk full", 0, true)]
    [InlineData("Access to the path is denied", 13, false)]
    [InlineData("The file is in use", 11, false)]
    public void A_full_disk_is_known_by_its_system_code_or_its_words(string message, int code, bool full)
    {
        // The codes in the rows are not Windows ones, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(full, Korvo.Share.ScreenshotTaker.IsDiskFull(new IOException(message, code)));
    }
}
