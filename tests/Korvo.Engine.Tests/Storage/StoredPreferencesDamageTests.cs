/*
 * Puts StoredPreferences in front of bad files and blocked paths and checks that neither the
 * user's data nor the values in memory are lost. Most tests prepare the disk first, call open, and
 * then look at three places: the messages in _errors, the numbered damaged copies next to the
 * file, and the file itself. Content that was read but is no good is set aside under a new number,
 * while a file that cannot be read stays where it is and blocks saving. A failed save leaves the
 * previous file and keeps the new values for a later try.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>Damaged files at open, leftovers of interrupted saves and saves that fail.</summary>
public sealed class StoredPreferencesDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files or messages of
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    private string filePath => _folder.File(StoredPreferences.FileName);
    /// <summary>
    /// Numbers start at 1 and a new copy takes the next one.
    /// </summary>
    private string damagedPath(int n) => filePath + ".damaged." + n;

    /// <summary>
    /// Stores opened in one test report into the same list, so a test that reopens clears the list
    /// first if it expects earlier messages.
    /// </summary>
    private StoredPreferences open() => StoredPreferences.Open(_folder.Path, _errors.Add);

    [Theory]
    [InlineData("garbage", "this is not json {", "not valid JSON")]
    [InlineData("empty file", "", "not valid JSON")]
    [InlineData("array at top level", "[1, 2, 3]", "an array, not an object")]
    [InlineData("string at top level", "\"sfx\"", "a string, not an object")]
    [InlineData("truncated", "{\n  \"sfx\": 1,\n  \"Favorites\": \"jab,cro", "not valid JSON")]
    public void AFileThatIsNoJsonObjectIsMovedAsideReportedAndTheStoreStartsEmpty(string name, string content, string expectedProblem)
    {
        // The name only labels the row in the test output.
        _ = name;
        // Number 1 is taken, so the new copy has to become number 2 and leave the older one as it
        // was.
        File.WriteAllText(damagedPath(1), "an older damaged file");
        File.WriteAllText(filePath, content);

        var prefs = open();

        var error = Assert.Single(_errors);
        Assert.Contains(filePath, error);
        Assert.Contains(expectedProblem, error);
        Assert.Contains(damagedPath(2), error);
        Assert.Equal(content, File.ReadAllText(damagedPath(2)));
        Assert.Equal("an older damaged file", File.ReadAllText(damagedPath(1)));
        // The damaged file was moved, not copied, which leaves its path free for the save below.
        Assert.False(File.Exists(filePath));
        Assert.False(prefs.HasKey("sfx"));

        prefs.SetInt("sfx", 1);
        prefs.Save();
        _errors.Clear();
        Assert.Equal(1, open().GetInt("sfx"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void ValuesOfOtherTypesAreKeptAsWrittenAndEveryOtherValueIsRead()
    {
        const string content = """
            {
              "Favorites": "jab,cross",
              "anon_id": "4f2a",
              "big": 3000000000,
              "flag": true,
              "huge float": 1e50,
              "list": [1, "two", { "three": 3 }],
              "lone": "a\ud800b",
              "nothing": null,
              "object": { "a": [true, false] },
              "sfx": 0
            }
            """;
        File.WriteAllText(filePath, content);

        var prefs = open();

        Assert.Empty(_errors);
        Assert.Equal("jab,cross", prefs.GetString("Favorites"));
        Assert.Equal("4f2a", prefs.GetString("anon_id"));
        Assert.Equal(0, prefs.GetInt("sfx", 1));
        // Unread values give the default but are there, and a save writes them back untouched.
        Assert.Equal(7, prefs.GetInt("big", 7));
        Assert.Equal("x", prefs.GetString("lone", "x"));
        Assert.True(prefs.HasKey("flag") && prefs.HasKey("nothing") && prefs.HasKey("list"));
        Assert.False(File.Exists(damagedPath(1)));

        // The change makes Save rewrite the whole file; without it nothing would be written and
        // the check for kept values would prove nothing.
        prefs.SetInt("sfx", 1);
        prefs.Save();
        var saved = File.ReadAllText(filePath);
        // The raw text is searched because parsing would hide a rewritten form, such as 1e50
        // turned into 1E+50.
        foreach (var kept in new[] { "\"big\": 3000000000", "\"flag\": true", "\"huge float\": 1e50", "\"lone\": \"a\\ud800b\"", "\"nothing\": null", "\"three\": 3" })
            Assert.Contains(kept, saved);
        using var document = JsonDocument.Parse(saved);
        Assert.Equal(1, document.RootElement.GetProperty("sfx").GetInt32());

        // A value of another type is replaced like any other.
        var reopened = open();
        reopened.SetInt("flag", 1);
        Assert.Equal(1, reopened.GetInt("flag"));
    }

    [Fact]
    public void AKeyWhoseNameIsNoTextIsLeftOutAndTheFileCopiedAside()
    {
        const string content = "{ \"sfx\": 0, \"bad\\udc00key\": 1, \"Favorites\": \"jab\" }";
        File.WriteAllText(filePath, content);

        var prefs = open();

        Assert.Contains(damagedPath(1), Assert.Single(_errors));
        Assert.Equal(content, File.ReadAllText(damagedPath(1)));
        Assert.Equal(0, prefs.GetInt("sfx", 1));
        Assert.Equal("jab", prefs.GetString("Favorites"));
    }

    [Fact]
    public void DamagedCopiesAreNumberedAndOnlyTheLastFiveKept()
    {
        // Each open moves the file away, so every round starts with a new one. Seven rounds with
        // five copies kept leave 3 to 7 and drop 1 and 2.
        for (var i = 1; i <= 7; i++)
        {
            File.WriteAllText(filePath, $"damaged {i}");
            open();
        }

        for (var n = 1; n <= 2; n++) Assert.False(File.Exists(damagedPath(n)), $"copy {n} was kept");
        for (var n = 3; n <= 7; n++) Assert.Equal($"damaged {n}", File.ReadAllText(damagedPath(n)));
    }

    /// <summary>
    /// A store that simply read these paths could hang: opening a pipe without a writer blocks, and
    /// /dev/zero has no end. The kind of file therefore has to be found out before reading.
    /// </summary>
    public static TheoryData<string, Action<string>, string> UnreadableFiles => new()
    {
        { "a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside")), "is a folder" },
        { "a pipe", path => { using var p = System.Diagnostics.Process.Start("mkfifo", path); p.WaitForExit(); }, "is not a regular file" },
        { "a link to a device", path => File.CreateSymbolicLink(path, "/dev/zero"), "is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AFileThatCannotBeReadNowIsLeftInPlaceAndNeverSavedOver(string name, Action<string> makeUnreadable, string expected)
    {
        _ = name;
        // The rows rely on mkfifo and /dev/zero; elsewhere the test ends here and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        makeUnreadable(filePath);

        var prefs = open();
        prefs.SetInt("sfx", 0);
        Assert.False(prefs.Save());
        // The second try fails for the same cause and adds no message, so the two errors are one
        // from open and one from the first save.
        prefs.Save();

        Assert.Equal(2, _errors.Count);
        Assert.Contains(expected, _errors[0]);
        Assert.Contains("left as it is", _errors[1]);
        Assert.NotNull(prefs.SaveProblem);
        // The store still works in memory although it cannot save.
        Assert.Equal(0, prefs.GetInt("sfx", 1));
        Assert.False(File.Exists(damagedPath(1)));
        // Still what it was: no file was written over it.
        Assert.False(Korvo.Engine.Platform.FileKind.IsRegularFile(filePath));
    }

    [PermissionsEnforcedFact]
    [UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadRightsIsLeftInPlaceAndNeverSavedOver()
    {
        File.WriteAllText(filePath, "{ \"sfx\": 0, \"Favorites\": \"jab\" }");
        // Write permission alone remains, so the file could be overwritten even though it cannot
        // be read; the store has to hold back by itself.
        File.SetUnixFileMode(filePath, UnixFileMode.UserWrite);

        var prefs = open();
        prefs.SetInt("sfx", 1);
        prefs.Save();

        Assert.Contains("cannot be read", _errors[0]);
        // Read permission is restored so that the test can compare the content.
        File.SetUnixFileMode(filePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{ \"sfx\": 0, \"Favorites\": \"jab\" }", File.ReadAllText(filePath));
    }

    [Fact]
    public void ASaveGoesThroughALinkToItsTarget()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder.Path, "dotfiles")).FullName;
        var target = Path.Combine(elsewhere, "korvo.json");
        File.WriteAllText(target, "{ \"sfx\": 0 }");
        // The link is relative and is resolved from the folder it lies in, not from the working
        // directory.
        File.CreateSymbolicLink(filePath, Path.Combine("dotfiles", "korvo.json"));

        var prefs = open();
        Assert.Equal(0, prefs.GetInt("sfx", 1));
        prefs.SetInt("sfx", 1);
        prefs.Save();
        prefs.SetString("Favorites", "jab");
        // The second save shows that the first left the link in place: had a regular file replaced
        // it, the target would lack Favorites.
        prefs.Save();

        Assert.Empty(_errors);
        // LinkTarget is null for a regular file.
        Assert.NotNull(new FileInfo(filePath).LinkTarget);
        Assert.Equal(1, open().GetInt("sfx"));
        using var document = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal("jab", document.RootElement.GetProperty("Favorites").GetString());
        // Both folders are searched, as the temporary file could lie beside the link or beside its
        // target.
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void AFileWhoseBytesAreNoUtf8IsMovedAsideWholeAndTheStoreStarts()
    {
        // 0xEA opens a three-byte sequence that never comes, inside a text the reader would read last.
        byte[] content = [.. "{\"sfx\": 1, \"name\": \""u8, 0xEA, .. "\"}"u8];
        File.WriteAllBytes(filePath, content);

        var prefs = open();

        var error = Assert.Single(_errors);
        Assert.Contains("not UTF-8", error);
        // Bytes are compared because decoding as text would replace the bad byte and hide a
        // change.
        Assert.Equal(content, File.ReadAllBytes(damagedPath(1)));
        Assert.False(prefs.HasKey("sfx"));
        prefs.SetInt("sfx", 0);
        Assert.True(prefs.Save());
        _errors.Clear();
        Assert.Equal(0, open().GetInt("sfx", 5));
        Assert.Empty(_errors);
    }

    [Fact]
    public void ATextWithALoneSurrogateIsRefusedRatherThanChangedOnSave()
    {
        var prefs = open();
        // A high surrogate at the end and a low one at the start are both half pairs; the boxing
        // glove below is a full pair and is accepted.
        Assert.Throws<ArgumentException>(() => prefs.SetString("name", "a\ud800"));
        Assert.Throws<ArgumentException>(() => prefs.SetString("name", "\udc00b"));
        prefs.SetString("name", "🥊 boxing");
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("🥊 boxing", prefs.GetString("name"));
    }

    [Fact]
    public void TheFirstSaveAfterADamagedOpenWritesAGoodFileEvenWithoutChanges()
    {
        File.WriteAllText(filePath, "[]");
        var prefs = open();

        // No value was set, yet this save has to write: the damaged open left no file at the path,
        // and an empty store counts as unsaved here.
        prefs.Save();

        using var document = JsonDocument.Parse(File.ReadAllText(filePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
    }

    [Fact]
    public void ALeftoverTemporaryFileIsIgnoredAndRemovedAtOpen()
    {
        var prefs = open();
        prefs.SetInt("sfx", 1);
        prefs.Save();
        var tempPath = prefs.TemporaryFilePath;
        // The leftover is cut off and holds sfx 0 against the saved 1, so the value read after
        // reopening tells which file was used.
        File.WriteAllText(tempPath, "{\n  \"sfx\": 0,\n  \"Favor");

        var reopened = open();

        Assert.Empty(_errors);
        Assert.Equal(1, reopened.GetInt("sfx"));
        Assert.False(File.Exists(tempPath));
        reopened.SetInt("sfx", 0);
        reopened.Save();
        Assert.Equal(0, open().GetInt("sfx"));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Both make writing the temporary file fail: the first because a folder has its name, the
    /// second because the link leads to a folder that does not exist.
    /// </summary>
    public static TheoryData<string, Action<string>> BlockedTemporaryPaths => new()
    {
        { "a directory", path => Directory.CreateDirectory(Path.Combine(path, "inside")) },
        { "a link into a missing folder", path => File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "gone", "x")) },
    };

    [Theory]
    [MemberData(nameof(BlockedTemporaryPaths))]
    public void AFailedSaveIsReportedKeepsThePreviousFileAndTheValuesAndRetries(string name, Action<string> blockTemporaryPath)
    {
        _ = name;
        var prefs = open();
        prefs.SetInt("sfx", 1);
        prefs.Save();
        // Taken before the path is blocked, to prove that the failed save did not touch the real
        // file.
        var previous = File.ReadAllBytes(filePath);
        blockTemporaryPath(prefs.TemporaryFilePath);

        prefs.SetInt("sfx", 0);
        prefs.SetString("Favorites", "jab");
        prefs.Save();

        var error = Assert.Single(_errors);
        Assert.Contains(filePath, error);
        Assert.Equal(previous, File.ReadAllBytes(filePath));
        Assert.Equal(0, prefs.GetInt("sfx"));
        Assert.Equal("jab", prefs.GetString("Favorites"));
        // SaveProblem holds the same text that was reported and goes back to null once a save
        // succeeds.
        Assert.Equal(error, prefs.SaveProblem);

        // Retried at the next change, and told once per cause, not once per try.
        prefs.SetInt("volume", 3);
        prefs.Save();
        Assert.Single(_errors);

        // Once the way is clear the same values are saved: the failure did not count as a save.
        if (Directory.Exists(prefs.TemporaryFilePath)) Directory.Delete(prefs.TemporaryFilePath, recursive: true);
        else File.Delete(prefs.TemporaryFilePath);
        // Nothing changed since the failed try, so true here means the values were still marked as
        // unsaved.
        Assert.True(prefs.Save());
        Assert.Single(_errors);
        Assert.Null(prefs.SaveProblem);
        var reopened = open();
        Assert.Equal(0, reopened.GetInt("sfx"));
        Assert.Equal("jab", reopened.GetString("Favorites"));
    }

    [Fact]
    public void ADirectoryInTheTemporaryPathIsLeftAloneAtOpen()
    {
        var prefs = open();
        // Only a leftover file may be cleaned up at open; a folder of that name, with its content,
        // has to survive.
        Directory.CreateDirectory(Path.Combine(prefs.TemporaryFilePath, "someone else's"));

        open();

        Assert.True(Directory.Exists(Path.Combine(prefs.TemporaryFilePath, "someone else's")));
        Assert.Empty(_errors);
    }

    [PermissionsEnforcedFact]
    [UnsupportedOSPlatform("windows")]
    public void ASaveIntoAReadOnlyFolderFailsAndKeepsThePreviousFile()
    {
        var prefs = open();
        prefs.SetInt("sfx", 1);
        prefs.Save();
        var previous = File.ReadAllBytes(filePath);
        // Without write permission on the folder no file can be created or renamed in it, even
        // though the preference file itself stays writable.
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        prefs.SetInt("sfx", 0);
        prefs.Save();

        var error = Assert.Single(_errors);
        Assert.Contains(filePath, error);
        Assert.Equal(previous, File.ReadAllBytes(filePath));
        // The new value stays in memory while the disk keeps the old one.
        Assert.Equal(0, prefs.GetInt("sfx"));
    }
}
