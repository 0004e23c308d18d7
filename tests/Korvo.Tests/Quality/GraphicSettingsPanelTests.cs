/*
 * Clicks through the graphics panel in a running headless app and checks the quality level, frame
 * cap, stored preferences and analytics that result. The constructor starts the app and then hands
 * the panels a recording analytics object, which must happen before the first click. Tests that
 * need a steady setting settle the quality search first; the others look at the panel while it
 * runs. The last tests call the panel's static functions directly, without a click.
 */
using Korvo.Catalogue;
using Korvo.Engine.Storage;
using Korvo.Tests.NewsFeed;
using Korvo.Tests.Support;
using Korvo.UI;
using Korvo.Viewer;
using Microsoft.Extensions.DependencyInjection;
using Tarsel.Config;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.Tests.Quality;

/// <summary>The graphics panel from the settings: waiting for the search, the steps, the line, apply and cancel, the move behind.</summary>
public sealed class GraphicSettingsPanelTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly, because a restart returns a new driver that takes this one's place. The
    /// properties below go through this field or the current menu, so they follow it.
    /// </summary>
    private SceneDriver _app;
    private readonly RecordingAnalytics _analytics = new();

    public GraphicSettingsPanelTests()
    {
        _app = new SceneDriver(_data.Path);
        record();
    }

    /// <summary>
    /// The app goes before its data folder, since it was started on that folder and may still use
    /// it.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Runs after the scene exists, because the panels are reached through the menu's instance. It
    /// is not repeated after a restart, so reports of the restarted app do not arrive in
    /// _analytics.
    /// </summary>
    private void record()
    {
        var services = _app.Game.Services!;
        Panel.Construct(_analytics, Preferences);
        Menu._settingsPanel!.Construct(_analytics, services.GetRequiredService<Korvo.Core.UserSettings>(), Preferences);
        Menu.Construct(_analytics);
    }

    private MenuManager Menu => MenuManager.instance!;
    private GraphicSettingsPanel Panel => Menu._graphicsPanel!;
    private IStoredPreferences Preferences => _app.Game.Services!.GetRequiredService<IStoredPreferences>();
    private MultipleAnimatorsManager Player => Menu.animationManager!;
    private Engine.Quality.QualitySettings Quality => _app.Game.Quality;
    private string LevelText => _app.Find("QualityLevelLabel").GetComponent<Engine.UI.Label>()!.Text;
    private string InfoText => Panel._infoLabel!.Text;

    private void selectJab()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.3);
    }

    private void openGraphics()
    {
        _app.Click("SettingsButton");
        _app.Wait(0.4);
        _app.Click("GraphicsButton");
        _app.Wait(0.4);
    }

    [Fact]
    public void While_the_search_runs_the_panel_asks_to_wait_and_cancel_only_closes()
    {
        Assert.True(Menu.QualityScaler!.IsSearching);
        openGraphics();
        Assert.True(Panel.IsShowing);
        Assert.False(Menu._settingsPanel!.IsShowing);
        Assert.False(Panel._qualitySelectorObject!.ActiveSelf);
        Assert.Equal(SettingsScreen.Graphics.WHILE_OPTIMIZING, InfoText);
        Assert.Contains("ScreenVisit QualitySettings", _analytics.Calls);
        // Taken while the search runs, to show that cancel leaves the setting alone. The short
        // waits end well before a measurement of about five seconds could change it.
        var during = (Quality.Level, Quality.TargetFrameRate);

        _app.Click("GraphicsCancelButton");
        _app.Wait(0.4);

        Assert.False(Panel.IsShowing);
        Assert.True(Menu._settingsPanel.IsShowing);
        Assert.True(Menu.QualityScaler.IsSearching);
        Assert.Equal(during, (Quality.Level, Quality.TargetFrameRate));
        // The argument names the screen being entered: cancel leads back to the settings.
        Assert.Contains("LeftScreen Settings", _analytics.Calls);
    }

    [Fact]
    public void The_controls_come_once_the_search_settles_with_the_recommendation_marked()
    {
        openGraphics();
        // The search starts at level 2 with a cap of 30. A measured 60 is more than 8 over that
        // cap, so each step raises the level instead of the cap, from (2, 30) to (5, 30).
        _app.SettleQualitySearch();
        Assert.False(Panel._qualitySelectorObject!.ActiveSelf);
        // A second after the search has settled.
        _app.Wait(1.2);
        Assert.True(Panel._qualitySelectorObject!.ActiveSelf);
        _app.Wait(0.6);

        // Headless frames come at 60 a second with no cap, so the search climbs to the top at 30.
        Assert.Equal("Ultra - 30 *", LevelText);
        // Nothing has been changed yet, so there is nothing to apply. Both steps remain possible,
        // as (5, 60) lies above and (4, 60) below.
        Assert.False(Panel._applyButton!.Interactable);
        Assert.True(Panel._increaseButton!.Interactable);
        Assert.True(Panel._decreaseButton!.Interactable);
        Assert.Equal("<b>Framerate:</b> 60/30 - <color=" + Panel._perfColors[2] + ">200%</color>", InfoText);
    }

    [Fact]
    public void Steps_apply_at_once_cancel_puts_the_stored_setting_back_and_apply_stores_the_choice_for_later_starts()
    {
        _app.SettleQualitySearch();
        selectJab();
        openGraphics();
        // One step down from (5, 30) is (4, 60), the next is (4, 30). The label ends in a space
        // where the star of the recommended setting would stand.
        _app.Click("QualityDecreaseButton");
        Assert.Equal(("Very High - 60 ", 4, 60), (LevelText, Quality.Level, Quality.TargetFrameRate));
        Assert.True(Panel._applyButton!.Interactable);
        _app.Click("QualityDecreaseButton");
        Assert.Equal((4, 30), (Quality.Level, Quality.TargetFrameRate));

        _app.Click("GraphicsCancelButton");
        _app.Wait(0.4);
        Assert.Equal((5, 30), (Quality.Level, Quality.TargetFrameRate));
        // Steps change the running quality only; without apply no user choice is stored.
        Assert.False(Preferences.HasKey(Keys.USERSET_QUALITY_PREFS_ID));

        // Cancel returned to the settings panel, so the graphics button can be clicked without
        // opening the settings again.
        _app.Click("GraphicsButton");
        _app.Wait(0.4);
        _app.Click("QualityDecreaseButton");
        _app.Click("GraphicsApplyButton");
        _app.Wait(0.4);
        Assert.True(Menu._settingsPanel!.IsShowing);
        Assert.Equal((4, 60), (Preferences.GetInt(Keys.USERSET_QUALITY_PREFS_ID), Preferences.GetInt(Keys.USERSET_FPS_CAP_ID)));
        // True marks a choice by the user; the search reports its own result with False.
        Assert.Contains("SetQualitySetting 4 60 True", _analytics.Calls);

        _app = _app.Restart();
        Assert.Equal((4, 60), (_app.Game.Quality.Level, _app.Game.Quality.TargetFrameRate));
        Assert.False(MenuManager.instance!.QualityScaler!.IsSearching);
    }

    [Fact]
    public void The_demonstration_plays_behind_the_panel_and_the_selected_move_comes_back()
    {
        _app.SettleQualitySearch();
        selectJab();
        // Remembered before the panel opens, because the demonstration turns the figure and
        // closing must restore this exact rotation.
        var turn = Player.transformToRotate!.Rotation;
        openGraphics();

        Assert.True(Player.controlledAnimators[MenuManager.GRAPHICS_DEMO_FIGURE].IsActive);
        Assert.Single(Player.controlledAnimators, a => a.IsActive);
        Assert.Equal(Engine.Animation.Animator.StringToHash(MenuManager.GRAPHICS_DEMO_MOVE), Player.currentAnimationNameHash);
        Assert.True(Player.IsPlaying);
        Assert.NotEqual(turn, Player.transformToRotate.Rotation);
        Assert.Null(_app.Game.FindObject("Titlebar"));
        Assert.Null(_app.Game.FindObject("HintDisplay"));
        Assert.Null(_app.Game.FindObject("MenuPanel"));

        // The back key cancels the panel as its button does.
        _app.Back();
        _app.Wait(0.4);

        Assert.False(Panel.IsShowing);
        Assert.True(Menu._settingsPanel!.IsShowing);
        Assert.Equal(Engine.Animation.Animator.StringToHash(Menu.CurrentSelectedData!.animationName), Player.currentAnimationNameHash);
        Assert.Equal(turn, Player.transformToRotate.Rotation);
        Assert.False(Player.IsPlaying);
        _app.Find("Titlebar");
        _app.Find("MenuPanel");
    }

    /// <summary>
    /// The marker stands for a search in progress. Had the quit left it behind, the next start
    /// would take it for a crash and settle one level lower, at (1, 30), without searching.
    /// </summary>
    [Fact]
    public void An_orderly_quit_during_the_search_forgets_it_so_the_next_start_searches_again()
    {
        _app.Wait(2);
        Assert.True(Preferences.HasKey(Keys.QUALITY_SCALER_STARTED));

        _app = _app.Restart();

        Assert.True(MenuManager.instance!.QualityScaler!.IsSearching);
        Assert.Equal(2, _app.Game.Quality.Level);
    }

    /// <summary>
    /// The share is cut off, not rounded: 40 of 60 is 66.7 and gives 66. A cap of 0 gives 100
    /// instead of dividing by zero. In these rows 33 falls in the lowest colour, 35 and 50 in the
    /// middle one, and 66 and above in the top one.
    /// </summary>
    [Theory]
    // measured, cap -> percentage, colour index
    [InlineData(30, 60, 50, 1)]
    [InlineData(20, 60, 33, 0)]
    [InlineData(40, 60, 66, 2)]
    [InlineData(21, 60, 35, 1)]
    [InlineData(60, 30, 200, 2)]
    [InlineData(45, 0, 100, 2)]
    public void The_frame_rate_line_gives_the_share_of_the_cap_and_its_colour(int measured, int cap, int percentage, int colour)
    {
        Assert.Equal(percentage, GraphicSettingsPanel.Percentage(measured, cap));
        Assert.Equal(colour, GraphicSettingsPanel.ColourIndex(percentage));
    }

    [Fact]
    public void The_steps_walk_level_and_cap_in_order_and_a_cap_between_goes_to_the_next_of_30_and_60()
    {
        var up = new List<(int, int)>();
        var at = (0, 30);
        // Each result is the start of the next step, and 6 is the number of levels. Eleven steps
        // lead from (0, 30) to (5, 60); the twelfth shows that the top stays put.
        for (var i = 0; i < 12; i++) up.Add(at = GraphicSettingsPanel.StepUp(at.Item1, at.Item2, 6));
        Assert.Equal([(0, 60), (1, 30), (1, 60), (2, 30), (2, 60), (3, 30), (3, 60), (4, 30), (4, 60), (5, 30), (5, 60), (5, 60)], up);
        Assert.Equal((4, 60), GraphicSettingsPanel.StepDown(5, 30));
        Assert.Equal((0, 30), GraphicSettingsPanel.StepDown(0, 30));
        // From a cap of 40, which the search can choose but the buttons do not offer, a step stays
        // on the level and goes to 60 or 30.
        Assert.Equal((2, 60), GraphicSettingsPanel.StepUp(2, 40, 6));
        Assert.Equal((2, 30), GraphicSettingsPanel.StepDown(2, 40));
    }

    /// <summary>
    /// The search may recommend 40 or 50, but the panel steps only through 30 and 60, so without
    /// this the mark would match no step. A stored -1 passes through unchanged and marks nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 30)]
    [InlineData(0, 30)]
    [InlineData(59, 30)]
    [InlineData(60, 60)]
    [InlineData(-1, -1)]
    public void A_stored_recommendation_below_60_is_marked_at_30(int stored, int shown) =>
        Assert.Equal(shown, GraphicSettingsPanel.ShownRecommendedFramerate(stored));

    /// <summary>
    /// The arguments are name, level and cap, then the recommended level and cap. Both must match
    /// for the star, so level 1 at 60 stays unmarked when 30 is recommended.
    /// </summary>
    [Fact]
    public void The_mark_goes_on_the_recommended_combination_only()
    {
        Assert.Equal("Low - 30 *", GraphicSettingsPanel.LevelLabel("Low", 1, 30, 1, 30));
        Assert.Equal("Low - 60 ", GraphicSettingsPanel.LevelLabel("Low", 1, 60, 1, 30));
        Assert.Equal("Low - 30 ", GraphicSettingsPanel.LevelLabel("Low", 1, 30, 1, -1));
    }
}
