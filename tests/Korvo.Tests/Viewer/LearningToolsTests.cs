/*
 * Covers the aids for studying a move: a repeating part, slow speed, frame stepping and the
 * mirrored second view. The loop arithmetic is tested alone on normalized times from 0 to 1, while
 * the rest runs through a driven app that clicks and presses keys as a user would. The app's
 * constructor steps open a move and leave it playing, so tests that need a still picture pause it
 * first.
 */
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

public sealed class LoopSectionTests
{
    [Theory]
    // A, B (null: not set), expected start and end, or null when the pair is refused
    [InlineData(0.2f, 0.6f, 0.2f, 0.6f)]
    [InlineData(0.6f, 0.2f, 0.2f, 0.6f)]   // set the wrong way round: swapped
    [InlineData(0.3f, null, 0.3f, 1f)]     // A alone runs to the end
    [InlineData(null, 0.4f, 0f, 0.4f)]     // B alone from the start
    [InlineData(0.5f, 0.51f, 0.5f, 1f)]    // too short: B refused, A kept
    [InlineData(-3f, 7f, 0f, 1f)]          // out of range: held to the move
    public void Ends_are_ordered_held_to_the_move_and_a_sliver_is_refused(float? a, float? b, float start, float end)
    {
        var loop = new LoopSection();
        // A is set before B, and a null leaves that end untouched. For 0.6 and 0.2 the part is
        // first 0.6 to 1, and setting B then swaps the two.
        if (a is { } x) loop.SetA(x);
        if (b is { } y) loop.SetB(y);
        Assert.Equal(start, loop.Start, 4);
        Assert.Equal(end, loop.End, 4);
    }

    [Fact]
    public void Playing_time_that_leaves_the_part_goes_back_to_its_start_and_a_cleared_part_lets_it_run()
    {
        var loop = new LoopSection();
        loop.SetA(0.25f);
        loop.SetB(0.5f);
        Assert.Equal(0.3f, loop.Keep(0.3f));
        // The end does not belong to the part: exactly 0.5 already returns to 0.25, as does a time
        // before the start.
        Assert.Equal(0.25f, loop.Keep(0.5f));
        Assert.Equal(0.25f, loop.Keep(0.1f));
        var version = loop.Version;
        loop.Clear();
        Assert.False(loop.IsSet);
        // The version must change on clearing too, so that a reader comparing versions notices it.
        Assert.NotEqual(version, loop.Version);
        Assert.Equal(0.7f, loop.Keep(0.7f));
    }
}

public sealed class LearningToolsTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly SceneDriver _app;

    public LearningToolsTests()
    {
        _app = new SceneDriver(_data.Path);
        _app.Click("Punches_Button");
        // The waits give the menu time to open before the move in it is clicked, and the move time
        // to start.
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.3);
    }

    public void Dispose()
    {
        // The app goes first, because it was started on this folder.
        _app.Dispose();
        _data.Dispose();
    }

    private MultipleAnimatorsManager Player => _app.Game.FindObjectOfType<MultipleAnimatorsManager>()!;

    [Fact]
    public void The_keys_set_a_part_that_repeats_shows_on_the_slider_and_goes_with_a_new_move()
    {
        // Paused, the slider picks the ends as a user would drag it there.
        var length = Player.CurrentLength;
        _app.PressKey(Key.Space);
        Player.seekerSlider!.NormalizedValue = 0.2f;
        _app.PressKey(Key.LeftBracket);
        Player.seekerSlider.NormalizedValue = 0.5f;
        _app.PressKey(Key.RightBracket);
        // The ends are read back instead of using 0.2 and 0.5, which they meet only to two
        // decimals; the checks below need the exact values.
        var (a, b) = (Player.Loop.Start, Player.Loop.End);
        Assert.Equal(0.2f, a, 2);
        Assert.Equal(0.5f, b, 2);
        _app.PressKey(Key.Space);

        // Two whole lengths later every frame has stayed inside the part.
        for (var i = 0; i < (int)(length * 2 * 60); i++)
        {
            _app.Step();
            // The margin above the end leaves room for a frame that lands just past it before the
            // time goes back.
            Assert.InRange(Player.CurrentNormalizedTime, a - 0.001f, b + 0.02f);
        }
        // The band's horizontal anchors are the normalized ends themselves, so it fits the slider
        // at whatever width.
        var band = _app.Find("LoopBand").GetRectTransform()!;
        Assert.Equal(a, band.AnchorMin.X, 4);
        Assert.Equal(b, band.AnchorMax.X, 4);
        Assert.True(_app.Find("LoopStart").ActiveInHierarchy);

        _app.PressKey(Key.Backslash);
        Assert.False(Player.Loop.IsSet);
        Assert.Null(_app.Game.FindObject("LoopBand"));

        // B alone is enough to make a part, running from the start of the move to the current
        // time; choosing another move must drop it.
        _app.PressKey(Key.RightBracket);
        Assert.True(Player.Loop.IsSet);
        _app.Click("cross_Button");
        Assert.False(Player.Loop.IsSet);
    }

    [Fact]
    public void A_tenth_of_the_speed_is_offered_and_plays_at_a_tenth()
    {
        var toggle = _app.Find("Speed 0.1×").GetComponent<Toggle>()!;
        _app.Click("Speed 0.1×");
        Assert.True(toggle.IsOn);
        var before = Player.CurrentNormalizedTime;
        _app.Wait(1.0);
        // One second at a tenth of the speed plays 0.1 s of the clip, which is 0.05 in normalized
        // time for a clip of 2 s.
        Assert.Equal(0.1f / Player.CurrentLength, Player.CurrentNormalizedTime - before, 2);
    }

    [Fact]
    public void Stepping_shows_the_frame_it_stands_on()
    {
        var label = _app.Find("FrameCounter").GetComponentInChildren<Label>()!;
        Assert.Equal("", label.Text); // playing
        _app.PressKey(Key.Space);
        var counter = _app.Game.FindObjectOfType<FrameCounter>()!;
        var first = counter.Frame;
        Assert.Equal($"Frame {first} / {counter.Frames}", label.Text);
        // Frames are counted at 30 to the second whatever the display rate, so a clip of 2 s has
        // 60.
        Assert.Equal((int)MathF.Round(Player.CurrentLength * 30f), counter.Frames);
        _app.PressKey(Key.Right);
        _app.PressKey(Key.Right);
        Assert.Equal(first + 2, counter.Frame);
        _app.PressKey(Key.Left);
        Assert.Equal(first + 1, counter.Frame);
    }

    [Fact]
    public void Side_by_side_halves_the_view_and_the_second_half_is_the_mirror_of_the_first()
    {
        var main = _app.Game.FindObject("Main Camera")!.GetComponent<Korvo.Engine.Rendering3D.Camera>()!;
        var twin = _app.Game.FindObject("Mirror Camera")!.GetComponent<Korvo.Engine.Rendering3D.Camera>()!;
        // Kept to compute the halves from and to prove at the end that the full view comes back
        // unchanged.
        var whole = main.Rect;
        Assert.False(twin.Enabled);

        _app.Click("SideBySideToggle");
        Assert.True(twin.Enabled);
        Assert.Equal(whole.X, main.Rect.X, 4);
        Assert.Equal(whole.Width / 2f, main.Rect.Width, 4);
        // A view starting at 0.25 with width 0.75 would split into 0.25 to 0.625 and 0.625 to 1.
        Assert.Equal(whole.X + whole.Width / 2f, twin.Rect.X, 4);
        Assert.Equal(whole.Width / 2f, twin.Rect.Width, 4);
        Assert.Equal(main.Transform.Position, twin.Transform.Position);
        Assert.True(twin.HasProjectionOverride);
        // M11 scales the horizontal axis, so a negative product means opposite signs there,
        // whichever camera carries the flip.
        Assert.True(twin.ProjectionMatrix.M11 * main.ProjectionMatrix.M11 < 0f); // one of the two is flipped

        _app.PressKey(Key.M); // a southpaw's view: the twin shows the normal one
        _app.Step();
        Assert.True(twin.ProjectionMatrix.M11 * main.ProjectionMatrix.M11 < 0f);

        _app.PressKey(Key.F); // full screen: both halves of the whole window
        _app.Wait(0.5);
        Assert.Equal(0f, main.Rect.X, 3);
        Assert.Equal(0.5f, twin.Rect.X, 3);

        _app.PressKey(Key.F);
        _app.Wait(0.5);
        _app.PressKey(Key.S);
        Assert.False(twin.Enabled);
        Assert.Equal(whole, main.Rect);
    }
}
