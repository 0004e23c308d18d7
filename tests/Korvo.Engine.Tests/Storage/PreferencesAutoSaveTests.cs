/*
 * Drives a test game at 60 frames per second with the auto-save step in its layout phase and reads
 * the preference file back through a second store to see what reached the disk. Each test gets its
 * game and store from start, changes a value and then advances the host's time. The stores share
 * _errors, so a count there covers the reads as well as the saves.
 */
using Korvo.Engine.Hosting;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>Changed preferences reach the disk within a second of the app's time, without a save per frame.</summary>
public sealed class PreferencesAutoSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    private string filePath => _folder.File(StoredPreferences.FileName);

    private (TestGame Game, StoredPreferences Preferences) start()
    {
        var game = new TestGame(frameTime: 1f / 60f);
        var prefs = StoredPreferences.Open(_folder.Path, _errors.Add);
        game.Game.AddStep(FramePhase.Layout, new PreferencesAutoSave(prefs));
        return (game, prefs);
    }

    /// <summary>
    /// A fresh store reads the file, not the memory of the store under test; -1 means the key has
    /// not been saved.
    /// </summary>
    private int storedSfx() => StoredPreferences.Open(_folder.Path, _errors.Add).GetInt("sfx", -1);

    [Fact]
    public void AChangeIsOnDiskWithinASecondAndNotBeforeTheDelay()
    {
        var (game, prefs) = start();
        game.Step();
        prefs.SetInt("sfx", 0);

        game.Host.StepSeconds(PreferencesAutoSave.Delay - 0.1);
        Assert.Equal(-1, storedSfx());
        game.Host.StepSeconds(0.2);
        Assert.Equal(0, storedSfx());
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void ChangesEveryFrameAreSavedTogetherAndAQuietStoreIsNotRewritten()
    {
        var (game, prefs) = start();
        // Each distinct write time counts as one save; frames that leave the file alone add the
        // same time again.
        var writes = new HashSet<DateTime>();
        for (var frame = 0; frame < 180; frame++)
        {
            prefs.SetInt("sfx", frame);
            game.Step();
            if (File.Exists(filePath)) writes.Add(File.GetLastWriteTimeUtc(filePath));
        }
        // Three seconds of a change in every frame: one save per half second, not 180.
        Assert.InRange(writes.Count, 5, 7);

        game.Host.StepSeconds(1);
        var settled = File.GetLastWriteTimeUtc(filePath);
        Assert.Equal(179, storedSfx());
        game.Host.StepSeconds(2);
        Assert.Equal(settled, File.GetLastWriteTimeUtc(filePath));
    }

    [Fact]
    public void AFailedSaveIsTriedAgainAtTheNextChangeNotInEveryFrame()
    {
        var (game, prefs) = start();
        // A folder now stands where the save puts its temporary file, so the save fails.
        Directory.CreateDirectory(Path.Combine(prefs.TemporaryFilePath, "blocked"));
        prefs.SetInt("sfx", 0);
        game.Host.StepSeconds(1);
        Assert.Single(_errors);
        Assert.NotNull(prefs.SaveProblem);
        Assert.True(prefs.HasUnsavedChanges);

        Directory.Delete(prefs.TemporaryFilePath, recursive: true);
        // The way is clear, but without a new change nothing is tried, so the key is still missing
        // from disk.
        game.Host.StepSeconds(1);
        Assert.Equal(-1, storedSfx());

        prefs.SetInt("sfx", 1);
        game.Host.StepSeconds(1);
        Assert.Equal(1, storedSfx());
        Assert.Null(prefs.SaveProblem);
    }
}
