namespace Korvo.Engine.Platform;

/// <summary>The desktop systems whose folder conventions <see cref="DataFolders"/> knows.</summary>
public enum DesktopOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What <see cref="DataFolders"/> asks the system: which desktop it runs on, environment variables and
/// the system's known folders. Tests give their own so that no real environment is read.
/// </summary>
public sealed class FolderEnvironment(
    DesktopOs os,
    Func<string, string?> getVariable,
    Func<Environment.SpecialFolder, string> getFolder)
{
    public DesktopOs Os { get; } = os;

    public string? Variable(string name) => getVariable(name);

    /// <summary>A known folder's path, or an empty string when the system knows none.</summary>
    public string Folder(Environment.SpecialFolder folder) => getFolder(folder);

    /// <summary>The running process's environment. Other Unix systems follow the XDG rules like Linux.</summary>
    public static FolderEnvironment Current() => new(
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux,
        Environment.GetEnvironmentVariable,
        // Without DoNotVerify a folder that does not exist yet comes back as an empty string.
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));
}
