using Korvo.Engine.Scenes;

namespace Korvo.Core;

/// <summary>
/// Switches its own object (with everything under it) off on graphics devices that are listed as
/// unable to draw it well, matched against the driver's renderer name, ignoring case.
/// </summary>
public sealed class AndroidDeviceDisabler : Component
{
    /// <summary>Renderer names as the driver gives them ("GDI Generic"); see <see cref="UnsupportedGraphicsDevices"/>.</summary>
    public string[] unsupportedGraphicsDeviceNames = [];

    protected override void Awake()
    {
        var device = Game.Device;
        TarselLog.Performance.Log("DEVICE MODEL: " + device.GraphicsDeviceName + "----" + device.GraphicsDeviceVersion);
        foreach (var name in unsupportedGraphicsDeviceNames)
        {
            if (!string.Equals(name, device.GraphicsDeviceName, StringComparison.OrdinalIgnoreCase)) continue;
            SceneObject.SetActive(false);
            return;
        }
    }
}
