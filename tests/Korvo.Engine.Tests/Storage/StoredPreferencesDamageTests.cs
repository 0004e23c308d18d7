using System.Runtime.Versioning;
using System.Text.Json;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>Damaged files at open, leftovers of interrupted saves and saves that fail.</summary>
public sealed class StoredPreferencesDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    private string filePath => _folder.File(StoredPreferences.FileName);
    private string damagedPath => filePath + ".damaged";

    private StoredPreferences open() => StoredPreferences.Open(_folder.Path, _errors.Add);

    [Theory]
    [InlineData("garbage", "this is not json {", "not valid JSON")]
    [InlineData("empty file", "", "not valid JSON")]
    [InlineData("array at top level", "[1, 2, 3]", "an array, not an object")]
    [InlineData("string at top level", "\"sfx\"", "a string, not an object")]
    [InlineData("object value", "{ \"sfx\": 1, \"nested\": { \"a\": 1 } }", "\"nested\" is an object")]
    [InlineData("boolean value", "{ \"sfx\": true }", "\"sfx\" is a boolean")]
    [InlineData("null value", "{ \"sfx\": null }", "\"sfx\" is null")]
    [InlineData("integer too large", "{ \"sfx\": 3000000000 }", "outside the range of a 32-bit integer")]
    [InlineData("float too large", "{ \"t\": 1e50 }", "outside the range of a float")]
    [InlineData("truncated", "{\n  \"sfx\": 1,\n  \"Favorites\": \"jab,cro", "not valid JSON")]
    public void ADamagedFileIsMovedAsideReportedAndTheStoreStartsEmpty(string name, string content, string expectedProblem)
    {
        _ = name;
        File.WriteAllText(damagedPath, "an older damaged file");
        File.WriteAllText(filePath, content);

        var prefs = open();

        var error = Assert.Single(_errors);
        Assert.Contains(filePath, error);
        Assert.Contains(expectedProblem, error);
        Assert.Contains(damagedPath, error);
        Assert.Equal(content, File.ReadAllText(damagedPath));
        Assert.False(File.Exists(filePath));
        Assert.False(prefs.HasKey("sfx"));

        prefs.SetInt("sfx", 1);
        prefs.Save();
        _errors.Clear();
        Assert.Equal(1, open().GetInt("sfx"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheFirstSaveAfterADamagedOpenWritesAGoodFileEvenWithoutChanges()
    {
        File.WriteAllText(filePath, "[]");
        var prefs = open();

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

        // Once the way is clear the same values are saved: the failure did not count as a save.
        if (Directory.Exists(prefs.TemporaryFilePath)) Directory.Delete(prefs.TemporaryFilePath, recursive: true);
        else File.Delete(prefs.TemporaryFilePath);
        prefs.Save();
        Assert.Single(_errors);
        var reopened = open();
        Assert.Equal(0, reopened.GetInt("sfx"));
        Assert.Equal("jab", reopened.GetString("Favorites"));
    }

    [Fact]
    public void ADirectoryInTheTemporaryPathIsLeftAloneAtOpen()
    {
        var prefs = open();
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
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        prefs.SetInt("sfx", 0);
        prefs.Save();

        var error = Assert.Single(_errors);
        Assert.Contains(filePath, error);
        Assert.Equal(previous, File.ReadAllBytes(filePath));
        Assert.Equal(0, prefs.GetInt("sfx"));
    }
}
