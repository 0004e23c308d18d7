/*
 * Drives the viewer scene of the whole app without a window, by pointer and key input, then reads
 * back the player, the labels and the layout. The constructor starts the app on the scene with a
 * data folder of its own, and xUnit builds a new instance for each test, so no test inherits
 * another's scene. The helpers change the input and step the host, so the frames that react have
 * run before an assertion reads the result. Within a test the steps build on each other: each
 * starts from the state the last one left.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Hosting;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Scenes;
using Korvo.Viewer;
using Tarsel.Config;

namespace Korvo.Tests.Viewer;

public sealed class ViewerSceneTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly KorvoApp _app;
    private readonly HeadlessHost _host;

    public ViewerSceneTests()
    {
        _app = KorvoApp.Create(CommandLine.Parse(["--scene", "viewer", "--data-dir", _data.Path]), new HeadlessRenderer(1920, 1080));
        _app.LoadFirstScene();
        _host = new HeadlessHost(_app.Game);
        _host.Step(2);
    }

    /// <summary>
    /// The app goes before the folder it was given as its data directory.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so a test always reads the player now in the scene.
    /// </summary>
    private MultipleAnimatorsManager player => _app.Game.FindObjectOfType<MultipleAnimatorsManager>()!;

    private void click(string name)
    {
        // The clip list is longer than the window: scroll to the row first, as a person would.
        var item = _app.Game.FindObject(name)!.GetRectTransform()!;
        item.SceneObject.GetComponentInParent<ScrollRect>()?.Reveal(item);
        // Read only after the scroll, which moves the row: a rectangle taken earlier would aim at
        // its old place.
        var r = item.ScreenRect;
        var input = _app.Game.Input;
        input.SetPointerPosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        input.SetPointerButton(PointerButton.Primary, true);
        // Press and release each get a frame of their own; set both before one step and the game
        // would see only the released button.
        _host.Step();
        input.SetPointerButton(PointerButton.Primary, false);
        _host.Step();
    }

    /// <summary>
    /// The frame after the release lets the same key be pressed again at once, as the two Key.Up
    /// calls in a row need.
    /// </summary>
    private void key(Key k)
    {
        _app.Game.Input.SetKey(k, true);
        _host.Step();
        _app.Game.Input.SetKey(k, false);
        _host.Step();
    }

    [Fact]
    public void The_viewer_scene_lists_every_clip_and_plays_the_one_picked_with_its_figures()
    {
        Assert.Equal(SceneIndex.VIEWER, _app.Game.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("Viewer", _app.Game.Scenes.ActiveScene.Name);
        Assert.NotNull(_app.Game.FindObject("Clip kick01"));
        Assert.NotNull(_app.Game.FindObject("Clip train04"));

        // The catalogue's moves by display name, then the stances under their heading; partner clips never alone.
        var content = _app.Game.FindObject("ClipList")!.FindChild("Content")!;
        var rows = content.Children.Select(c => c.Name).ToList();
        var heading = rows.IndexOf("ClipListHeading");
        // Above 0 rules out both a missing heading (-1) and a heading with no moves before it (0).
        Assert.True(heading > 0, "the stances have a heading of their own");
        // Cuts the five characters of the prefix, so "Clip jab_parry" looks up "jab_parry".
        var moves = rows.Take(heading).Select(r => _app.Catalogue.FindMove(r["Clip ".Length..])!.displayName).ToList();
        Assert.Equal(moves.OrderBy(n => n, StringComparer.CurrentCultureIgnoreCase), moves);
        // A move listed under several categories counts once, as it has one row.
        Assert.Equal(_app.Catalogue.Categories.SelectMany(c => c.moves).Distinct().Count(), moves.Count);
        Assert.DoesNotContain(rows, r => r.Contains("partner", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Clip Resting", rows.Skip(heading));
        var found = new List<Label>();
        content.GetComponentsInChildren(found);
        var labels = found.Select(l => l.Text).ToList();
        Assert.Contains("Parry the Jab", labels);
        Assert.Contains("Rest stance", labels);
        Assert.DoesNotContain("kick01", labels);

        click("Clip jab_parry");

        Assert.True(player.IsPlaying);
        Assert.Equal(Engine.Animation.Animator.StringToHash("jab_parry"), player.currentAnimationNameHash);
        // A move for two turns on the first two figures and leaves the third off.
        Assert.Equal([true, true, false], player.controlledAnimators.Select(r => r.IsActive));
        Assert.Equal("Parry the Jab", _app.Game.FindObject("MoveTitle")!.GetComponentInChildren<Label>()!.Text);

        click("Clip kick01"); // a stance: the trainee alone, titled by its name
        Assert.Equal([true, false, false], player.controlledAnimators.Select(r => r.IsActive));
        Assert.Equal("Workout stance", _app.Game.FindObject("MoveTitle")!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Keys_play_and_pause_change_the_speed_step_mirror_and_go_full_screen()
    {
        click("Clip train04");
        var trainee = player.controlledAnimators[0].modelAnimator!;

        key(Key.Space);
        Assert.False(player.IsPlaying);
        key(Key.Space);
        Assert.True(player.IsPlaying);

        key(Key.Down);
        Assert.Equal(0.75f, player.animationSpeed);
        key(Key.Up);
        key(Key.Up);
        Assert.Equal(1f, player.animationSpeed); // 1× is the fastest choice

        key(Key.Right); // steps pause the move
        Assert.False(player.IsPlaying);
        // Taken after the first step has paused the move, so only the steps that follow change the
        // time.
        var t = trainee.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        key(Key.Right);
        key(Key.Right);
        var length = trainee.GetCurrentAnimatorStateInfo(0).Length;
        // A step is 1/30 s and normalized time is a fraction of the clip, hence the division by
        // its length: in a clip of 2 s, two steps add 0.0667 / 2 = 0.033.
        Assert.Equal(t + 2f / 30f / length, trainee.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        key(Key.Left);
        Assert.Equal(t + 1f / 30f / length, trainee.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        key(Key.M);
        Assert.True(Global.SOUTHPAW_MODE);
        Assert.Equal(1, AppRuntime.Preferences.GetInt(PP.SOUTHPAW_MODE));
        Assert.True(_app.Game.FindObjectOfType<InvertCamera>()!.Enabled);
        key(Key.M);
        Assert.False(Global.SOUTHPAW_MODE);
        // The fallback of 7 tells a stored 0 from a missing entry, which would read as 7 and fail.
        Assert.Equal(0, AppRuntime.Preferences.GetInt(PP.SOUTHPAW_MODE, 7));

        var list = _app.Game.FindObject("ClipList")!.GetRectTransform()!;
        key(Key.F);
        _host.StepSeconds(0.5);
        var maximize = _app.Game.FindObjectOfType<MaximizeToggle>()!;
        Assert.True(maximize.FullScreen);
        // A right edge at or below x = 0 puts the whole list outside the window's left side.
        Assert.True(list.ScreenRect.Right <= 0f, $"the list still shows up to {list.ScreenRect.Right}");

        _app.Game.Input.SetKey(Key.Escape, true); // the back key leaves full screen
        _host.Step();
        _app.Game.Input.SetKey(Key.Escape, false);
        _host.StepSeconds(0.5);
        Assert.False(maximize.FullScreen);
        Assert.True(list.ScreenRect.Left > 0f);
    }
}
