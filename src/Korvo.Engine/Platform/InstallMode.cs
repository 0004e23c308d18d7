namespace Korvo.Engine.Platform;

/// <summary>How the running program came onto this machine.</summary>
public enum InstallMode
{
    /// <summary>Nothing tells.</summary>
    Unknown,

    /// <summary>Built inside a source checkout (a developer's or a tester's build).</summary>
    Checkout,

    /// <summary>A published folder copied where the user put it.</summary>
    Published,

    /// <summary>Installed by a package manager or an installer (system folders, snap, flatpak, AppImage).</summary>
    Package,
}
