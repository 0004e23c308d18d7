using System.Diagnostics;
using Korvo.Core;
using Korvo.Tests.Support;

namespace Korvo.Tests.Scenes;

/// <summary>
/// Shipped data that cannot be used stops the start with a message naming the file, the clip and the
/// key: read while the splash shows (which draws before it), or before the first scene when the splash is skipped.
/// </summary>
public sealed class DamagedDataTests : AppTestBase, IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _folder.Dispose();
    }

    private string motion(string file) => Path.Combine(_folder.Path, "assets", "motion", file);

    /// <summary>A copy of the shipped catalogue and clips, to damage.</summary>
    private string copyAssets()
    {
        var assets = Path.Combine(_folder.Path, "assets");
        foreach (var part in new[] { "catalogue", "motion" })
        {
            var from = Path.Combine(AppContext.BaseDirectory, "assets", part);
            Directory.CreateDirectory(Path.Combine(assets, part));
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(assets, part, Path.GetFileName(file)));
        }
        return assets;
    }

    /// <summary>
    /// Starts headless at the splash (which shows before the data is read) and returns the message the run ended
    /// with; also checks that the process would end with 3 and "Korvo cannot start: ", and that a start past the
    /// splash stops with the same message before its first scene.
    /// </summary>
    private string startFails(string assets)
    {
        var options = CommandLine.Parse(["--headless", "--offline", "--data-dir", Path.Combine(_folder.Path, "data")]) with { AssetsDir = assets };
        var errors = new StringWriter();
        // Enough frames for every step of the content and far fewer than the splash needs to reach the menu.
        Assert.Equal(3, Program.Run(options, new QuitAfterFrames(60), null, errors));
        var message = errors.ToString();
        Assert.StartsWith("Korvo cannot start: ", message);
        AppStatics.ResetForTests();
        TarselLog.Reset();

        using var app = KorvoApp.Create(options with { SkipSplash = true });
        var straight = Assert.Throws<StartException>(app.LoadFirstScene).Message;
        Assert.Equal(message.Trim(), "Korvo cannot start: " + straight);
        Assert.Equal(-1, app.Game.Scenes.ActiveScene.BuildIndex);
        return straight;
    }

    /// <summary>Ends a headless run after a number of frames, as a script's quit would, unless the app quit first.</summary>
    private sealed class QuitAfterFrames(int frames) : Korvo.Engine.Hosting.IFrameDriver
    {
        private int _left = frames;

        public void Attach(Korvo.Engine.Game game) { }

        public bool ControlsInput => false;

        public int? BeforeFrame() => _left-- > 0 ? null : 0;

        public int? Verdict => null;
    }

    private const string GoodKey = "{ \"t\": 0, \"pose\": \"guard\" }";

    public static TheoryData<string, string?, string> DamagedMotion => new()
    {
        { "jab.json", "{ \"name\": \"jab\", \"length\": 0.6, \"keys\": [] }", "jab.json: clip 'jab': \"keys\" must be a list of at least one key." },
        { "jab.json", "{ \"name\": \"jab\", \"length\": 0.6, \"keys\": [", "jab.json: not readable JSON" },
        { "jab.json", $"{{ \"name\": \"jab\", \"length\": 0, \"keys\": [{GoodKey}] }}", "jab.json: clip 'jab': \"length\" must be a positive number of seconds." },
        { "jab.json", $"{{ \"name\": \"jab\", \"length\": -1, \"keys\": [{GoodKey}] }}", "jab.json: clip 'jab': \"length\" must be a positive number of seconds." },
        { "jab.json", $"{{ \"name\": \"jab\", \"length\": 1e999, \"keys\": [{GoodKey}] }}", "jab.json: clip 'jab': \"length\" must be a positive number of seconds." },
        { "jab.json", "{ \"name\": \"jab\", \"length\": 0.6, \"keys\": [{ \"t\": 0, \"pose\": \"gard\" }] }", "jab.json: clip 'jab', key 1 (t = 0): unknown pose 'gard'." },
        { "jab.json", "{ \"name\": \"jab\", \"length\": 0.6, \"keys\": [{ \"t\": 0.2, \"rot\": { \"elbow.X\": [0, 0, 0] } }] }", "jab.json: clip 'jab', key 1 (t = 0.2): unknown joint 'elbow.X'." },
        { "jab.json", "{ \"name\": \"j\\ud800ab\", \"length\": 0.6, \"keys\": [] }", "jab.json: holds text that is not valid Unicode" },
        { "loop.json", "{ \"clips\": [{ \"name\": \"loop_a\", \"sequence\": [\"jab\", \"loop_b\"] }, { \"name\": \"loop_b\", \"sequence\": [\"loop_a\"] }] }", "loop.json: clip 'loop_a': is made from itself" },
        { "poses.json", null, ", key 1 (t = 0): unknown pose '" },
        { "controllers.json", "{ \"entry\": 3 }", "controllers.json: \"entry\" must name a clip." },
        { "controllers.json", "{ \"figures\": { \"FIGHTER2\": { \"jab_parry\": \"nothing\" } } }", "controllers.json: figure 'FIGHTER2' plays state 'jab_parry' with clip 'nothing', which does not exist." },
        // A move of the catalogue whose clip is gone plays nothing: the same kind of error.
        { "rear_elbow.json", null, "catalogue.json: move \"rear_elbow\": FIGHTER1 has no motion clip 'rear_elbow'." },
    };

    [Theory]
    [MemberData(nameof(DamagedMotion))]
    public void A_damaged_motion_file_stops_the_start_naming_file_clip_and_key(string file, string? text, string expected)
    {
        var assets = copyAssets();
        if (text is null) File.Delete(motion(file));
        else File.WriteAllText(motion(file), text);

        Assert.Contains(expected, startFails(assets));
    }

    [Fact]
    public void A_pipe_in_place_of_a_motion_file_is_refused_instead_of_blocking_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        var assets = copyAssets();
        File.Delete(motion("jab.json"));
        using (var mkfifo = Process.Start("mkfifo", motion("jab.json"))) mkfifo.WaitForExit();

        Assert.Contains("jab.json: is not a regular file.", startFails(assets));
    }

    [Fact]
    public void A_long_list_of_problems_is_cut_and_counted()
    {
        var assets = copyAssets();
        File.Delete(motion("poses.json"));

        var message = startFails(assets);
        Assert.Matches(@"^\d+ problems in the motion data:\n", message);
        Assert.Matches(@"… and \d+ more\.$", message);
        Assert.Equal(Korvo.Viewer.MoveClips.LISTED_PROBLEMS + 2, message.Split('\n').Length);
    }

    [Fact]
    public void A_lone_surrogate_in_the_catalogue_stops_the_start_naming_the_file()
    {
        var assets = copyAssets();
        var catalogue = Path.Combine(assets, "catalogue", "catalogue.json");
        File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("\"displayName\": \"Jab\"", "\"displayName\": \"Jab\\ud800\""));

        Assert.StartsWith("catalogue.json: holds text that is not valid Unicode", startFails(assets));
    }
}
