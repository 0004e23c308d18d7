using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.Training;
using Tarsel.Config;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Training;

/// <summary>The switches of the workout screens and the settings, and the start panel and sound cues worked by keys alone.</summary>
public sealed class WorkoutPanelKeysTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s = new();

    public void Dispose() => _s.Dispose();

    private Toggle toggle(string name) => _s.App.Game.FindObject(name, includeInactive: true)!.GetComponent<Toggle>()!;

    /// <summary>The round knobs a user sees in the switch, with their left edges.</summary>
    private static List<float> visibleKnobs(Toggle toggle)
    {
        var images = new List<Image>();
        toggle.SceneObject.GetComponentsInChildren(images);
        return images.Where(i => i.Shape == ImageShape.Circle && i.SceneObject.ActiveInHierarchy && i.Color.A * i.TintColor.A > 0.01f)
            .Select(i => i.RectTransform.AnchoredPosition.X).ToList();
    }

    [Theory]
    [InlineData("WarmupToggle")]
    [InlineData("CueBeepsToggle")]
    [InlineData("SouthpawToggleTrack")]
    public void Every_switch_shows_one_knob_at_the_left_when_off_and_at_the_right_when_on(string name)
    {
        _s.Add("example", "jab:30");
        _s.Open("example");
        var sw = toggle(name);
        // Panels that are hidden are woken so that their switches draw as they would when shown.
        for (var o = sw.SceneObject; o is not null; o = o.Parent) o.SetActive(true);
        var width = sw.RectTransform.SizeDelta.X;
        foreach (var on in new[] { false, true, false })
        {
            sw.IsOn = on;
            _s.App.Wait(0.4);
            var knobs = visibleKnobs(sw);
            Assert.Single(knobs);
            Assert.Equal(on, knobs[0] > width / 4f);
        }
    }

    [Fact]
    public void The_start_panel_answers_tab_arrows_enter_and_escape_and_keeps_the_keys_from_the_menu_and_viewer()
    {
        var settings = _s.App.Game.Services!.GetRequiredService<UserSettings>();
        var southpaw = settings.Southpaw.Value;
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.4);
        // The second row: the first is the warm-up itself, which has no warm-up switch.
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Enter);
        _s.App.Wait(1.0);
        // The Enter that chose the workout does not also start it.
        Assert.True(_s.StartPanel.IsShowing);
        Assert.False(KorvoState.InsideWorkout);

        _s.App.PressKey(Key.M);
        _s.App.PressKey(Key.S);
        Assert.Equal(southpaw, settings.Southpaw.Value);
        Assert.False(_s.App.Game.FindObjectOfType<Korvo.Catalogue.SearchField>()!.IsOpen);

        var warmup = toggle("WarmupToggle");
        var on = warmup.IsOn;
        _s.App.PressKey(Key.Tab);
        _s.App.PressKey(Key.Space);
        Assert.Equal(!on, warmup.IsOn);
        var rest = Workouts.ShortBreakTime;
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Right);
        _s.App.PressKey(Key.Right);
        Assert.Equal(rest + 2, Workouts.ShortBreakTime);

        _s.App.Back();
        _s.App.Wait(0.6);
        Assert.False(_s.StartPanel.IsShowing);
        Assert.True(_s.App.Game.FindObject("WorkoutsList")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_sound_cues_flip_by_keys_and_escape_closes_them_before_the_list()
    {
        var settings = _s.App.Game.Services!.GetRequiredService<UserSettings>();
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.4);
        _s.App.Click("CueSettingsButton");
        _s.App.Wait(0.2);
        var beeps = settings.CueBeeps.Value;
        var ends = settings.CueEndSounds.Value;
        _s.App.PressKey(Key.Tab);
        _s.App.PressKey(Key.Enter);
        _s.App.PressKey(Key.Down);
        _s.App.PressKey(Key.Space);
        Assert.Equal((!beeps, !ends), (settings.CueBeeps.Value, settings.CueEndSounds.Value));
        // The list beneath kept still: no workout was chosen.
        Assert.False(_s.StartPanel.IsShowing);

        _s.App.Back();
        _s.App.Wait(0.3);
        Assert.False(_s.App.Game.FindObjectOfType<CueSettingsPanel>(includeInactive: true)!.IsShowing);
        Assert.True(_s.App.Game.FindObject("WorkoutsList")!.ActiveInHierarchy);
    }
}
