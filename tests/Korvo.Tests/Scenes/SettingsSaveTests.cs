/*
 * Changes a setting with a key press and looks at what reaches the preferences file and what the
 * user is told when it cannot be written. Failure is staged by putting a folder where the save
 * needs its temporary file, and ended by deleting that folder. The waits matter, since saving
 * happens some time after the change and not within the key press.
 */
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Logging;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;

namespace Korvo.Tests.Scenes;

/// <summary>What a user sees of the settings' saving: changes kept on disk soon, and a save that fails told once.</summary>
public sealed class SettingsSaveTests : AppTestBase, IDisposable
{
    // Built in the constructor: field initialisers run before the base resets the app's statics.
    private readonly SceneDriver _app;

    public SettingsSaveTests() => _app = new SceneDriver();

    public void Dispose() => _app.Dispose();

    private string preferencesFile => Path.Combine(_app.DataDir, StoredPreferences.FileName);

    /// <summary>
    /// A missing file reads as empty text, so a test fails on its assertion and not on a file
    /// error.
    /// </summary>
    private string stored() => File.Exists(preferencesFile) ? File.ReadAllText(preferencesFile) : "";

    [Fact]
    public void A_changed_setting_is_on_disk_within_a_second_without_quitting()
    {
        _app.Wait(1);
        _app.PressKey(Key.M);
        _app.Wait(1);

        Assert.Contains("\"southpaw\": 1", stored());
    }

    [Fact]
    public void A_save_that_fails_is_logged_once_shown_once_and_done_when_it_can_be()
    {
        _app.Wait(1);
        using var log = new LogCapture();
        // A folder under this name makes the save fail. The folder inside it keeps it from being
        // removed as an empty one.
        var blocker = preferencesFile + ".tmp";
        Directory.CreateDirectory(Path.Combine(blocker, "in the way"));

        // Two changes give two chances to fail, yet one error and one notice are expected. The
        // presses take southpaw to 1 and back to 0, so the third one below stores 1.
        _app.PressKey(Key.M);
        _app.Wait(1);
        _app.PressKey(Key.M);
        _app.Wait(1);

        var error = Assert.Single(log.Messages(LogSeverity.Error));
        Assert.Contains(preferencesFile, error);
        var notice = _app.Find(SaveProblemNotice.OBJECT_NAME);
        var labels = new List<Label>();
        notice.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains(SaveProblemNotice.TITLE, texts);
        Assert.Contains(texts, t => t.Contains(preferencesFile, StringComparison.Ordinal));

        _app.Click("SaveProblemBox");
        Assert.Null(_app.Game.FindObject(SaveProblemNotice.OBJECT_NAME));

        // Once the way is clear, the next change saves everything; the notice does not come back.
        Directory.Delete(blocker, recursive: true);
        _app.PressKey(Key.M);
        _app.Wait(1);
        Assert.Contains("\"southpaw\": 1", stored());
        Assert.Null(_app.Game.FindObject(SaveProblemNotice.OBJECT_NAME));
        Assert.Single(log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void The_notice_goes_by_itself_after_a_while_and_outlives_a_scene_change()
    {
        _app.Wait(1);
        Directory.CreateDirectory(Path.Combine(preferencesFile + ".tmp", "in the way"));
        _app.PressKey(Key.M);
        _app.Wait(1);
        Assert.NotNull(_app.Game.FindObject(SaveProblemNotice.OBJECT_NAME));

        _app.Game.Scenes.LoadScene(Korvo.Scenes.SceneIndex.MAIN);
        // The notice came up at some point in the one-second wait. Here it is about two seconds
        // short of its time at the most, and after three more seconds that time has surely passed.
        _app.Wait(SaveProblemNotice.SHOWN_SECONDS - 3);
        Assert.NotNull(_app.Game.FindObject(SaveProblemNotice.OBJECT_NAME));
        _app.Wait(3);
        Assert.Null(_app.Game.FindObject(SaveProblemNotice.OBJECT_NAME));
    }
}
