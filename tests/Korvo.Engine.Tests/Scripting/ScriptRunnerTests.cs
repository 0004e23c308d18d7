/*
 * Plays short scripts against a headless test game and checks the exit code, the frames used and
 * the effect on the game. The run helper parses the text, builds a runner that sends its reports
 * to a list, and lets the host drive it to the end. Target components stand on the screen and note
 * the pointer and back-key events they see, with frame numbers, so the timing of input steps can
 * be compared exactly. A script that plays through gives 0; a step that cannot be done gives 1 and
 * a message naming its line.
 */
using System.Drawing;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.Scripting;

namespace Korvo.Engine.Tests.Scripting;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// A frame lasts 0.1 s, which turns seconds in a script into frame counts: wait 0.5 takes 5
    /// frames.
    /// </summary>
    private readonly TestGame _t = new(0.1f);
    private readonly List<string> _reports = [];
    private ScriptRunner? _runner;

    private int run(string script)
    {
        // The runner is kept in a field so that a test can read FailureMessage after the run has
        // ended.
        _runner = new ScriptRunner(ScriptParser.Parse(script, "walk.txt"), "walk.txt", _reports.Add);
        // The frame limit ends a script that would otherwise never finish, so a broken step cannot
        // hang the test run.
        return _t.Host.Run(_runner, maxFrames: 10_000);
    }

    /// <summary>A target on the screen that notes, per frame, what the pointer did on it.</summary>
    private sealed class Target(RectangleF rect) : Component, IScreenArea
    {
        public List<string> Events { get; } = [];

        public bool TryGetScreenRect(out RectangleF area)
        {
            area = rect;
            return true;
        }

        /// <summary>
        /// Notes only the frames where the button goes down or up. A held button adds nothing,
        /// which is why a whole drag leaves two entries.
        /// </summary>
        protected internal override void Update()
        {
            var input = Game.Input;
            var at = $"({input.PointerPosition.X:0},{input.PointerPosition.Y:0})@{Time.FrameCount}";
            if (input.GetPointerButtonDown(PointerButton.Primary)) Events.Add($"down {at}");
            if (input.GetPointerButtonUp(PointerButton.Primary)) Events.Add($"up {at}");
            if (input.BackPressed) Events.Add($"back@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// The area starts at (100,200) and is 50 by 20, so its centre, where the pointer is expected,
    /// is (100 + 25, 200 + 10) = (125,210).
    /// </summary>
    private Target addTarget(string name) =>
        _t.Game.CreateObject(name).AddComponent(new Target(new RectangleF(100, 200, 50, 20)));

    [Fact]
    public void WaitsAndFramesCountTheAppsClockAndTheEndOfTheScriptQuitsWithZero()
    {
        var log = new EventLog();
        _t.Game.CreateObject("Listener").AddComponent(new Recorder(log, "r"));

        Assert.Equal(0, run("frames 3\nwait 0.5\n"));
        // 3 frames, then 0.5 s at 0.1 s a frame, which is 5 more: 8 in all.
        Assert.Equal(8, _t.Frame);
        Assert.True(_t.Game.HasQuit);
        Assert.EndsWith("r.Quit", log.Take());
        Assert.Empty(_reports);
        Assert.Null(_runner!.FailureMessage);
    }

    [Fact]
    public void AnUntilStepWaitsForTheObjectToGo()
    {
        var busy = _t.Game.CreateObject("Busy");
        _t.Game.CreateObject("Switcher").AddComponent(new Switcher(busy, afterFrames: 5));
        Assert.Equal(0, run("until Busy gone 2\n"));
        // The object is switched off in the fifth update. The range leaves room for the frames in
        // which the runner notices it and ends. Being inactive is enough to count as gone; the
        // object is not destroyed.
        Assert.InRange(_t.Frame, 5, 7);
    }

    [Fact]
    public void AnUntilStepFailsNamingTheObjectWhenItStays()
    {
        _t.Game.CreateObject("Stays");
        Assert.Equal(1, run("until Stays gone 0.5\n"));
        Assert.Equal(["walk.txt:1: 'Stays' was still there after 0.5 s"], _reports);
    }

    private sealed class Switcher(SceneObject target, int afterFrames) : Component
    {
        private int _frames;

        protected internal override void Update()
        {
            if (++_frames == afterFrames) target.SetActive(false);
        }
    }

    [Fact]
    public void The_start_option_step_takes_no_frame_and_the_script_goes_on()
    {
        Assert.Equal(0, run("skip-splash\nframes 3\n"));
        // Only the frames step uses up frames. The check below makes sure the first line was
        // really parsed into a step, since a skipped line would give the same count.
        Assert.Equal(3, _t.Frame);
        Assert.Contains(ScriptParser.Parse("skip-splash\n", "walk.txt"), s => s is ScriptStep.SkipSplash);
    }

    /// <summary>
    /// A level is found by its index or by its name, in any case. In Very Low, Low, Medium, High,
    /// Very High, Ultra, counted from 0, "very high" is 4 and Medium is 2.
    /// </summary>
    [Theory]
    [InlineData("quality 0", 0)]
    [InlineData("quality \"very high\"", 4)]
    [InlineData("quality Medium", 2)]
    public void AQualityStepUsesTheLevelByIndexOrName(string step, int level)
    {
        Assert.Equal(0, run(step + "\nframes 2\n"));
        Assert.Equal(level, _t.Game.Quality.Level);
        // The step takes no frame of its own: the run goes straight on to the next.
        Assert.Equal(2, _t.Frame);
    }

    /// <summary>
    /// 6 is one past the last index, 5. The parser takes these lines; they fail only when played,
    /// and the level stays at 5.
    /// </summary>
    [Theory]
    [InlineData("quality 6")]
    [InlineData("quality Cinematic")]
    [InlineData("quality -1")]
    public void AnUnknownQualityLevelStopsTheRunNamingTheLevelsThereAre(string step)
    {
        Assert.Equal(1, run(step + "\nframes 1\n"));
        Assert.Contains("Very Low, Low, Medium, High, Very High, Ultra", _runner!.FailureMessage);
        Assert.Equal(5, _t.Game.Quality.Level);
    }

    [Fact]
    public void ASceneStepLoadsTheSceneOfThatName()
    {
        // The index 7 differs from the scene's place in the list of registered scenes, and the
        // script spells the name in lower case, so the step has to search by name and ignore case.
        _t.Game.Scenes.Register(7, "Gallery", g => g.CreateObject("GalleryRoot"));
        _t.Game.CreateObject("Before");

        Assert.Equal(0, run("scene gallery\nframes 1\n"));
        Assert.Equal("Gallery", _t.Game.Scenes.ActiveScene.Name);
        Assert.Contains(_t.Game.Scenes.ActiveScene.RootObjects, o => o.Name == "GalleryRoot");
        Assert.DoesNotContain(_t.Game.Scenes.ActiveScene.RootObjects, o => o.Name == "Before");
    }

    [Fact]
    public void ASceneStepWithAnUnknownNameStopsTheRunNamingIt()
    {
        Assert.Equal(1, run("frames 1\nscene Nowhere\n"));
        Assert.Equal("walk.txt:2: there is no scene named 'Nowhere'", _runner!.FailureMessage);
    }

    [Fact]
    public void AKeyPressIsTheBackKeyForExactlyOneFrame()
    {
        var target = addTarget("Screen");

        Assert.Equal(0, run("frames 2\nkey press Escape\nframes 3\n"));
        // Frames 1 and 2 go to the first step, so the press falls in frame 3. The three frames
        // after it would show a second entry if the key stayed down.
        Assert.Equal(["back@3"], target.Events);
        Assert.False(_t.Game.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void AClickPressesAndReleasesAtTheCentreOfTheObject()
    {
        var target = addTarget("Big button");

        Assert.Equal(0, run("frames 1\nclick \"Big button\"\n"));
        // Press and release come in two successive frames, 2 and 3, at the same point.
        Assert.Equal(["down (125,210)@2", "up (125,210)@3"], target.Events);
    }

    [Fact]
    public void AHoverRestsThePointerOnTheObjectWithoutPressingAndAWindowStepResizes()
    {
        var target = addTarget("Big button");

        Assert.Equal(0, run("hover \"Big button\"\nwindow 800x450\nframes 2\n"));
        Assert.Empty(target.Events);
        // The pointer is still at the centre of the object after the window step and two more
        // frames.
        Assert.Equal(new System.Numerics.Vector2(125f, 210f), _t.Game.Input.PointerPosition);
        Assert.Equal((800, 450), (_t.Game.Renderer.Width, _t.Game.Renderer.Height));
    }

    [Fact]
    public void ADragHoldsThePointerWhileItMovesByTheGivenAmount()
    {
        var target = addTarget("Slider");

        Assert.Equal(0, run("drag Slider 100 -50 0.5\n"));
        Assert.Equal("down (125,210)@1", target.Events[0]);
        // The end point is the centre plus the given amount: 125 + 100 and 210 - 50. The frame of
        // the release is left open, as only the path's ends matter here.
        Assert.StartsWith("up (225,160)@", target.Events[^1]);
        Assert.Equal(2, target.Events.Count);
    }

    [Theory]
    [InlineData("Nope", "no active object named 'Nope'")]
    [InlineData("Hidden", "no active object named 'Hidden'")]
    [InlineData("Plain", "the object 'Plain' has no place on the screen")]
    public void AClickThatCannotBeDoneEndsTheRunWithOneAndNamesTheLine(string name, string why)
    {
        // Hidden has a place on the screen but is inactive, and Plain is active but has no
        // component that gives an area, so the two fail for different reasons.
        addTarget("Hidden").SceneObject.SetActive(false);
        _t.Game.CreateObject("Plain");

        Assert.Equal(1, run($"frames 2\nclick {name}\nframes 5\n"));
        Assert.Equal([$"walk.txt:2: {why}"], _reports);
        Assert.Equal(_reports[0], _runner!.FailureMessage);
        // Only the two frames before the click were played: the failing step takes none, and the
        // five after it are dropped.
        Assert.Equal(2, _t.Frame);
    }

    [Fact]
    public void AScreenshotInAHeadlessRunFailsWithAMessage()
    {
        Assert.Equal(1, run("frames 1\nscreenshot shot.png\n"));
        Assert.Equal(["walk.txt:2: a screenshot needs a window (run without --headless)"], _reports);
    }

    [Fact]
    public void QuitEndsTheRunWithZeroAndTheRestIsNotPlayed()
    {
        // The click on a missing object would end the run with 1 if it were played, so a result of
        // 0 proves that quit stopped the script before it.
        Assert.Equal(0, run("frames 2\nquit\nclick Nope\n"));
        Assert.Empty(_reports);
        Assert.Equal(2, _t.Frame);
        Assert.True(_t.Game.HasQuit);
    }
}
