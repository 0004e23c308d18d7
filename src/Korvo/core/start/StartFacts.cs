using Korvo.Engine;
using Tarsel.Config;

namespace Korvo.Core;

/// <summary>The facts of the machine that the start-up stores in <see cref="Global"/> before anything reports them.</summary>
public static class StartFacts
{
    /// <summary>
    /// The install method (an <see cref="Engine.Platform.InstallMode"/> name), the installer's name and the
    /// screen's density (the monitor's, or the usual desktop density where the monitor reports no size).
    /// </summary>
    public static void Apply(Game game)
    {
        var install = game.Device.Install;
        Global.INSTALL_METHOD = install.Mode.ToString();
        Global.INSTALLER_NAME = install.InstallerName;
        Global.DPI = game.Input.Screen.Dpi;
    }
}
