namespace Korvo.Engine.Platform;

/// <summary>How the program was installed and by what, read from where it runs and what the system says of it.</summary>
/// <param name="InstallerName">What put the program there: the package manager's name, "dotnet build" or "dotnet publish"; "unknown" when nothing tells.</param>
public sealed record InstallFacts(InstallMode Mode, string InstallerName)
{
    public const string UNKNOWN_INSTALLER = "unknown";

    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>The facts of this process, from its own folder, its environment and the file system.</summary>
    public static InstallFacts OfThisProcess() =>
        Detect(AppContext.BaseDirectory, Environment.GetEnvironmentVariable, static path => Directory.Exists(path) || File.Exists(path),
            Environment.GetFolderPath(Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The rules, in order: a sandboxed package says so in its environment; a folder with a ".git" above it
    /// is a checkout, unless the program sits in a folder named "publish"; a program under the system's
    /// program folders came from the package manager (which one, by its database); anything else is a
    /// published folder.
    /// </summary>
    /// <param name="exists">Whether a file or folder exists.</param>
    /// <param name="programFiles">The Windows program folder, or empty.</param>
    public static InstallFacts Detect(string baseDirectory, Func<string, string?> environment, Func<string, bool> exists, string programFiles = "")
    {
        ArgumentNullException.ThrowIfNull(baseDirectory);
        if (environment("SNAP") is { Length: > 0 } snap && isUnder(baseDirectory, snap)) return new(InstallMode.Package, "snap");
        if (environment("FLATPAK_ID") is { Length: > 0 }) return new(InstallMode.Package, "flatpak");
        if (environment("APPIMAGE") is { Length: > 0 }) return new(InstallMode.Package, "AppImage");
        if (baseDirectory.Length == 0) return new(InstallMode.Unknown, UNKNOWN_INSTALLER);

        var segments = baseDirectory.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        var published = Array.Exists(segments, s => s.Equals("publish", StringComparison.OrdinalIgnoreCase));
        if (!published && insideCheckout(baseDirectory, exists)) return new(InstallMode.Checkout, "dotnet build");

        if (programFiles.Length > 0 && isUnder(baseDirectory, programFiles)) return new(InstallMode.Package, "Windows Installer");
        if (baseDirectory.StartsWith("/Applications/", StringComparison.Ordinal)) return new(InstallMode.Package, "macOS installer");
        if (baseDirectory.StartsWith("/usr/", StringComparison.Ordinal) || baseDirectory.StartsWith("/opt/", StringComparison.Ordinal))
            return new(InstallMode.Package, systemPackageManager(exists));
        return new(InstallMode.Published, "dotnet publish");
    }

    private static bool insideCheckout(string directory, Func<string, bool> exists)
    {
        var at = directory.TrimEnd(Separators);
        while (at.Length > 0)
        {
            if (exists(Path.Combine(at, ".git"))) return true;
            var parent = Path.GetDirectoryName(at);
            if (string.IsNullOrEmpty(parent) || parent == at) break;
            at = parent;
        }
        return false;
    }

    private static string systemPackageManager(Func<string, bool> exists)
    {
        if (exists("/var/lib/dpkg/status")) return "dpkg";
        if (exists("/var/lib/rpm")) return "rpm";
        if (exists("/var/lib/pacman")) return "pacman";
        return UNKNOWN_INSTALLER;
    }

    private static bool isUnder(string path, string folder)
    {
        var root = folder.TrimEnd(Separators);
        return root.Length > 0 && path.Length > root.Length
            && path.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
            && Array.IndexOf(Separators, path[root.Length]) >= 0;
    }
}
