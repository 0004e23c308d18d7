/*
 * Opens a window, attaches a game to it and checks the graphics and monitor facts the game then
 * reports. The game is built without a renderer, so Attach has to come before the assertions: it
 * links the game to the window's graphics.
 */
using Korvo.Engine.Hosting.Window;

namespace Korvo.Engine.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class WindowFactsTests
{
    [WindowFact]
    public void The_window_names_its_graphics_device_and_the_monitor_s_density()
    {
        using var window = new WindowHost(new WindowOptions(640, 360, "Korvo facts test", TargetFrameRate: 0, Antialiasing: false));
        var game = new Game();
        window.Attach(game);

        Assert.Same(window.Graphics, game.Device.Graphics);
        Assert.NotEqual("Unknown", game.Device.GraphicsDeviceName);
        Assert.False(string.IsNullOrWhiteSpace(game.Device.GraphicsDeviceName));
        // GL version strings begin with the version number ("4.5 (Core Profile) Mesa 24.0.9").
        Assert.Matches(@"^\d+\.\d+", game.Device.GraphicsDeviceVersion);
        Assert.True(game.Input.Screen.MonitorWidth > 0);
    }
}
