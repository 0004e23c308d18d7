/*
 * Exercises the title bar and the hint display on a headless game that advances 0.02 seconds a
 * step. The constructor installs the preferences and the game in AppRuntime, then creates the
 * canvas on which titlebar() and hint() build their small object trees. Tests change a text, click
 * or switch the state of KorvoState.Machine, step the host for a counted time and read alpha
 * values back. AppRuntime, KorvoState and Tarsel.Config.Global are reached statically, so they are
 * shared beyond one instance of this class.
 */
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Platform;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;
using Color = Korvo.Engine.Rendering.Color;

namespace Korvo.Tests.UI;

public sealed class TitleAndHintTests : AppTestBase
{
    private readonly MemoryPreferences _preferences = new();
    private readonly Game _game;
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;
    private readonly UserSettings _settings;

    public TitleAndHintTests()
    {
        AppRuntime.Install(_preferences, TestServices.Facts);
        _game = new Game(services: TestServices.Create(_preferences, out _settings));
        AppRuntime.InstallGame(_game);
        _host = new HeadlessHost(_game, 0.02f);
        _canvas = _game.CreateCanvas("Canvas");
    }

    /// <summary>
    /// Adds the Titlebar last, when its image and its label child already exist.
    /// </summary>
    private (Titlebar Bar, Image Background, Label Text) titlebar()
    {
        var rt = _canvas.RectTransform.CreateChild("Titlebar");
        var image = rt.Add<Image>();
        var label = rt.CreateChild("Title").Add<Label>();
        label.Text = "Jab";
        return (rt.Add<Titlebar>(), image, label);
    }

    private (HintDisplay Hint, CanvasGroup Group, Label Text) hint()
    {
        var rt = _canvas.RectTransform.CreateChild("Hint");
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(1000, 60);
        var group = rt.Add<CanvasGroup>();
        var label = rt.CreateChild("HintText").Add<Label>();
        var fold = rt.CreateChild("Fold");
        fold.Add<Image>();
        // The label and button are set before the component joins the scene object, so it has both
        // from the moment it is added.
        var display = new HintDisplay { _hintTextLabel = label, _openCloseButton = fold.Add<Button>() };
        rt.SceneObject.AddComponent(display);
        return (display, group, label);
    }

    [Fact]
    public void A_title_cross_fades_and_an_immediate_title_stops_the_fade_where_it_stood()
    {
        var (bar, background, text) = titlebar();
        bar.SetTitle("Cross");
        _host.Step(3); // 0.06 s into the 0.1 s fade out
        var midway = text.Color.A;
        Assert.InRange(midway, 0.1f, 0.9f);

        bar.SetTitle("Hook", immediate: true);
        // Ten steps are 0.2 s, twice the length of the fade out, so a fade still running would
        // have changed the alpha compared below.
        _host.Step(10);

        Assert.Equal("Hook", text.Text);
        Assert.Equal(midway, text.Color.A);
        Assert.Equal(1f, background.Color.A);
    }

    [Theory]
    [InlineData(AppStates.UNKOWN, true)]
    [InlineData(AppStates.WORKOUT_STARTED, false)]
    [InlineData(AppStates.WORKOUT_STOPPED, false)]
    public void Entering_the_workout_pre_start_clears_title_and_hint_only_from_an_idle_state(AppStates from, bool cleared)
    {
        var (_, background, text) = titlebar();
        var (display, group, _) = hint();
        display.SetHintText("Keep the chin down.", forceOpen: false);
        // 0.3 s is enough for the hint to be showing, so the group's alpha of 1 is a true starting
        // point for the clearing.
        _host.Step(15);
        Assert.Equal(1f, group.Alpha);

        // The state being left decides whether anything is cleared, so the machine is put there
        // first.
        KorvoState.Machine.ChangeToState(from);
        KorvoState.Machine.ChangeToState(AppStates.WORKOUT_PRE_START);

        Assert.Equal(cleared ? "" : "Jab", text.Text);
        Assert.Equal(cleared ? 0f : 1f, background.Color.A);
        Assert.Equal(cleared ? 0f : 1f, group.Alpha);
    }

    [Fact]
    public void A_move_without_a_hint_hides_the_display_and_the_first_hint_shows_it_after_a_fifth_of_a_second()
    {
        var (display, group, text) = hint();
        Assert.Equal(0f, group.Alpha);

        display.SetHintText("Turn the fist over at the end.");
        // Nine steps make 0.18 s, just short of the 0.2 s delay; the three after them bring it to
        // 0.24 s.
        _host.Step(9);
        Assert.Equal(0f, group.Alpha);
        _host.Step(3);
        Assert.Equal(1f, group.Alpha);
        _host.Step(30);
        Assert.Equal("Turn the fist over at the end.", text.Text);
        Assert.Equal(1f, text.Color.A, 3);

        // An empty hint hides the group within the call: no step comes before the check.
        display.SetHintText("");
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Opening_the_display_swaps_the_fold_icon_exactly_once_and_folding_stores_the_choice()
    {
        var (display, _, _) = hint();
        display.SetHintText("Rotate the rear foot.");
        _host.Step(40);
        Assert.False(display.IsClosed);
        // IconSwaps is a running total: 1 after the display opens, 2 after it is folded.
        Assert.Equal(1, display.IconSwaps);

        display.OpenCloseBtnClicked();
        _host.Step(40);
        Assert.True(display.IsClosed);
        Assert.Equal(2, display.IconSwaps);
        // Folding has to reach both the static flag and the stored preference; unfolding writes 0
        // over the 1.
        Assert.True(Tarsel.Config.Global.CLOSED_HINT);
        Assert.Equal(1, AppRuntime.Preferences.GetInt(Tarsel.Config.PP.HINTS_CLOSED));
        Assert.Equal(0f, display._hintTextLabel!.Color.A);

        display.OpenCloseBtnClicked();
        _host.Step(40);
        Assert.Equal(0, AppRuntime.Preferences.GetInt(Tarsel.Config.PP.HINTS_CLOSED));
        Assert.Equal(Color.White.A, display._hintTextLabel.Color.A);
    }
}
