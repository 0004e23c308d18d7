/*
 * Checks which folders are chosen for a product's lasting data and its cache on Linux, macOS and
 * Windows. The environment helper replaces variables, known folders and the system itself with
 * fixed values, so the rules of all three can be tested on one machine. ForProduct works out both
 * paths from these or from an override given by the caller, and only EnsureCreated is expected to
 * make the folders. Expected paths are put together by the parts helper.
 */
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// An environment from text: variables as "NAME=value;NAME=value", known folders fixed. Expected paths
    /// are given as "|"-separated parts joined with the host's separator.
    /// </summary>
    private static FolderEnvironment environment(DesktopOs os, string variables, string home,
        string appData = "", string localAppData = "")
    {
        var table = new Dictionary<string, string>();
        foreach (var pair in variables.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // The split is at the first equals sign, so a value may contain more of them, and each
            // pair must have one. "NAME=" stores an empty text, which is a different case from a
            // variable that is not set and gives null.
            var at = pair.IndexOf('=');
            table[pair[..at]] = pair[(at + 1)..];
        }
        // An unlisted known folder throws, so a lookup the tests do not expect fails loudly
        // instead of passing with an empty path.
        return new FolderEnvironment(os,
            name => table.GetValueOrDefault(name),
            folder => folder switch
            {
                Environment.SpecialFolder.UserProfile => home,
                Environment.SpecialFolder.ApplicationData => appData,
                Environment.SpecialFolder.LocalApplicationData => localAppData,
                _ => throw new InvalidOperationException($"Unexpected folder {folder}"),
            });
    }

    private static string parts(string joined) => Path.Combine(joined.Split('|'));

    /// <summary>
    /// The two variables are judged separately: with only the data variable set, the cache still
    /// goes under the home folder. Empty and relative values are ignored as if they were not set.
    /// The company is no part of these paths.
    /// </summary>
    [Theory]
    [InlineData("no variables", "", "/home/u|.local|share|Korvo", "/home/u|.cache|Korvo")]
    [InlineData("both set", "XDG_DATA_HOME=/data;XDG_CACHE_HOME=/var/cache/u", "/data|Korvo", "/var/cache/u|Korvo")]
    [InlineData("only data set", "XDG_DATA_HOME=/data", "/data|Korvo", "/home/u|.cache|Korvo")]
    [InlineData("empty", "XDG_DATA_HOME=;XDG_CACHE_HOME=", "/home/u|.local|share|Korvo", "/home/u|.cache|Korvo")]
    [InlineData("relative", "XDG_DATA_HOME=data;XDG_CACHE_HOME=./cache", "/home/u|.local|share|Korvo", "/home/u|.cache|Korvo")]
    public void LinuxFollowsXdg(string name, string variables, string persistent, string cache)
    {
        _ = name;
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", null, environment(DesktopOs.Linux, variables, "/home/u"));

        Assert.Equal(new DataFolders(parts(persistent), parts(cache)), folders);
    }

    [Fact]
    public void LinuxFallsBackToHomeWhenTheSystemKnowsNoProfileFolder()
    {
        // The empty last argument makes the profile folder unknown, so the HOME variable is the
        // only source left.
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", null, environment(DesktopOs.Linux, "HOME=/home/h", ""));

        Assert.Equal(parts("/home/h|.local|share|Korvo"), folders.PersistentDataPath);
    }

    [Fact]
    public void WithoutAnyHomeFolderTheCallerIsToldToGiveOne()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            DataFolders.ForProduct("Tarsel", "Korvo", null, environment(DesktopOs.Linux, "XDG_DATA_HOME=/data", "")));
        Assert.Contains("data folder", error.Message);
    }

    [Fact]
    public void MacOSUsesTheLibraryFolders()
    {
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", null,
            environment(DesktopOs.MacOS, "XDG_DATA_HOME=/ignored", "/Users/u"));

        Assert.Equal(parts("/Users/u|Library|Application Support|Korvo"), folders.PersistentDataPath);
        Assert.Equal(parts("/Users/u|Library|Caches|Korvo"), folders.TemporaryCachePath);
    }

    /// <summary>
    /// The second case leaves the known folders empty, so the same paths must come from the APPDATA
    /// and LOCALAPPDATA variables.
    /// </summary>
    [Theory]
    [InlineData("known folders", "", @"C:\Users\u\AppData\Roaming", @"C:\Users\u\AppData\Local")]
    [InlineData("variables only", @"APPDATA=C:\Users\u\AppData\Roaming;LOCALAPPDATA=C:\Users\u\AppData\Local", "", "")]
    public void WindowsUsesRoamingAndLocalApplicationData(string name, string variables, string appData, string localAppData)
    {
        _ = name;
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", null,
            environment(DesktopOs.Windows, variables, @"C:\Users\u", appData, localAppData));

        // Here the company is a folder above the product. Data goes under the roaming folder and
        // the cache under the local one, in a subfolder of its own.
        Assert.Equal(parts(@"C:\Users\u\AppData\Roaming|Tarsel|Korvo"), folders.PersistentDataPath);
        Assert.Equal(parts(@"C:\Users\u\AppData\Local|Tarsel|Korvo|Cache"), folders.TemporaryCachePath);
    }

    [Theory]
    [InlineData(DesktopOs.Linux)]
    [InlineData(DesktopOs.Windows)]
    [InlineData(DesktopOs.MacOS)]
    public void AnOverrideHoldsTheDataAndItsCacheSubfolderOnEverySystem(DesktopOs os)
    {
        // The separator at the end is deliberate: the expected path has none, so it must be
        // trimmed. The variable and known folders passed below must not influence the result.
        var dir = Path.Combine(Path.GetTempPath(), "korvo-override") + Path.DirectorySeparatorChar;

        var folders = DataFolders.ForProduct("Tarsel", "Korvo", dir,
            environment(os, "XDG_DATA_HOME=/data", "/home/u", @"C:\roaming", @"C:\local"));

        var full = Path.Combine(Path.GetTempPath(), "korvo-override");
        // The override is used as it is, with no company or product added, and the cache goes
        // inside it.
        Assert.Equal(new DataFolders(full, Path.Combine(full, "cache")), folders);
    }

    [Fact]
    public void ARelativeOverrideBecomesAFullPath()
    {
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", "run-data", environment(DesktopOs.Linux, "", "/home/u"));

        // Resolved against the current folder at the time of the call, so a later change of that
        // folder does not move the data.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "run-data"), folders.PersistentDataPath);
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "run-data", "cache"), folders.TemporaryCachePath);
    }

    /// <summary>
    /// A null override means none was given, while an empty or blank one is an error. Names that
    /// are empty, are "..", or contain either kind of slash are refused, since they become folder
    /// names.
    /// </summary>
    [Theory]
    [InlineData("Tarsel", "Korvo", "")]
    [InlineData("Tarsel", "Korvo", "  ")]
    [InlineData("Tarsel", "", null)]
    [InlineData("Tarsel", "..", null)]
    [InlineData("Tarsel", "../Korvo", null)]
    [InlineData(@"Tar\sel", "Korvo", null)]
    public void UnsafeNamesAndAnEmptyOverrideAreRefused(string company, string product, string? dataDirOverride)
    {
        // ThrowsAny also accepts types derived from ArgumentException. The Windows rules are used
        // because there the company is part of the path too.
        Assert.ThrowsAny<ArgumentException>(() =>
            DataFolders.ForProduct(company, product, dataDirOverride, environment(DesktopOs.Windows, "", "/home/u", @"C:\r", @"C:\l")));
    }

    [Fact]
    public void EnsureCreatedMakesBothFolders()
    {
        using var temp = new TempFolder();
        // An override inside the temporary folder keeps the test away from the user's real
        // folders.
        var folders = DataFolders.ForProduct("Tarsel", "Korvo", temp.File("data"), environment(DesktopOs.Linux, "", "/home/u"));

        folders.EnsureCreated();
        // The second call finds both folders in place and must not throw, so a program can call
        // this at each start.
        folders.EnsureCreated();

        Assert.True(Directory.Exists(folders.PersistentDataPath));
        Assert.True(Directory.Exists(folders.TemporaryCachePath));
    }
}
