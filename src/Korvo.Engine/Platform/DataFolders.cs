namespace Korvo.Engine.Platform;

/// <summary>The folders where the app keeps its lasting data and its throw-away cache.</summary>
public sealed record DataFolders(string PersistentDataPath, string TemporaryCachePath)
{
    public const string OverrideCacheFolderName = "cache";

    /// <summary>The folders for a product in the running process's environment.</summary>
    public static DataFolders ForProduct(string company, string product, string? dataDirOverride) =>
        ForProduct(company, product, dataDirOverride, FolderEnvironment.Current());

    /// <summary>
    /// The folders for a product. With <paramref name="dataDirOverride"/> the data lives in that folder
    /// (made a full path) and the cache in its subfolder "cache"; otherwise the desktop's conventions:
    /// Linux XDG data and cache homes, Windows roaming and local application data, macOS Library.
    /// </summary>
    /// <exception cref="ArgumentException">A name that is not a single folder name, or an empty override.</exception>
    /// <exception cref="InvalidOperationException">The environment names no home or application data folder.</exception>
    public static DataFolders ForProduct(string company, string product, string? dataDirOverride, FolderEnvironment environment)
    {
        checkFolderName(company, nameof(company));
        checkFolderName(product, nameof(product));
        ArgumentNullException.ThrowIfNull(environment);

        if (dataDirOverride is not null)
        {
            // An empty override is a mistake of the caller; falling back to the real folders would
            // quietly write where the caller meant not to.
            if (string.IsNullOrWhiteSpace(dataDirOverride))
                throw new ArgumentException("The data folder override is empty.", nameof(dataDirOverride));
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirOverride));
            return new DataFolders(full, Path.Combine(full, OverrideCacheFolderName));
        }

        return environment.Os switch
        {
            DesktopOs.Windows => forWindows(company, product, environment),
            DesktopOs.MacOS => forMacOS(product, environment),
            _ => forXdg(product, environment),
        };
    }

    /// <summary>Creates both folders (and their parents) if they are missing.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

    private static DataFolders forXdg(string product, FolderEnvironment environment)
    {
        var home = homeFolder(environment);
        var data = xdgBase(environment, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
        var cache = xdgBase(environment, "XDG_CACHE_HOME") ?? Path.Combine(home, ".cache");
        return new DataFolders(Path.Combine(data, product), Path.Combine(cache, product));
    }

    private static DataFolders forMacOS(string product, FolderEnvironment environment)
    {
        var library = Path.Combine(homeFolder(environment), "Library");
        return new DataFolders(
            Path.Combine(library, "Application Support", product),
            Path.Combine(library, "Caches", product));
    }

    private static DataFolders forWindows(string company, string product, FolderEnvironment environment)
    {
        var roaming = knownFolder(environment, Environment.SpecialFolder.ApplicationData, "APPDATA");
        var local = knownFolder(environment, Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA");
        return new DataFolders(
            Path.Combine(roaming, company, product),
            Path.Combine(local, company, product, "Cache"));
    }

    /// <summary>An XDG base folder from its variable; unset, empty or relative values are ignored.</summary>
    private static string? xdgBase(FolderEnvironment environment, string variable)
    {
        var value = environment.Variable(variable);
        return isPosixAbsolute(value) ? value : null;
    }

    private static string homeFolder(FolderEnvironment environment)
    {
        var home = environment.Folder(Environment.SpecialFolder.UserProfile);
        if (!isPosixAbsolute(home)) home = environment.Variable("HOME");
        if (!isPosixAbsolute(home))
            throw new InvalidOperationException("No home folder is known (HOME is not set); give a data folder explicitly.");
        return home!;
    }

    private static string knownFolder(FolderEnvironment environment, Environment.SpecialFolder folder, string variable)
    {
        var path = environment.Folder(folder);
        if (string.IsNullOrEmpty(path)) path = environment.Variable(variable);
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException($"The system names no {folder} folder (%{variable}% is not set either); give a data folder explicitly.");
        return path;
    }

    // Checked as POSIX text rather than with Path so that each convention behaves the same on any host.
    private static bool isPosixAbsolute(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';

    private static void checkFolderName(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, parameter);
        if (name is "." or ".." || name.AsSpan().IndexOfAny('/', '\\', '\0') >= 0
            || name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{name}\" is not a single folder name.", parameter);
    }
}
