/*
 * Runs the whole app through a SceneDriver and checks what selecting a move changes: title, hint,
 * button look, favourites, deep-link navigation and tooltips. A test clicks scene objects by name,
 * lets app time pass so slides and fades can progress, then reads the outcome from MenuManager,
 * the found components, the preferences or the recorded sounds. The driver and the temporary data
 * folder are created per test. A restart swaps the driver, and tests use it to see what was
 * persisted and how a command-line link is handled.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Engine.Logging;
using Korvo.Engine.UI;
using Korvo.Share;
using Korvo.Tests.Support;
using Korvo.UI;
using Tarsel.Config;

namespace Korvo.Tests.Menu;

public sealed class MoveSelectionTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly, because a restart puts another driver here; clicks, lookups and disposal must
    /// go to the one now held.
    /// </summary>
    private SceneDriver _app;

    public MoveSelectionTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        // The app goes first, while the data folder it was given still exists.
        _app.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Looked up on each use rather than kept in a field, since after a restart an earlier
    /// reference would belong to the previous run.
    /// </summary>
    private MenuManager Menu => MenuManager.instance!;

    private void restart(params string[] args) => _app = _app.Restart(args);

    /// <summary>
    /// Object names are the category plus a suffix, so "Boxing Combinations" becomes "Boxing
    /// Combinations_Button", space included. The wait lets the list slide in before a test clicks a
    /// move in it.
    /// </summary>
    private void open(string category)
    {
        _app.Click(category + "_Button");
        _app.Wait(0.6);
    }

    /// <summary>
    /// A move's MoveButton and its Toggle sit on the same scene object: this one tells how the
    /// button looks, the next one whether it can be clicked.
    /// </summary>
    private MoveButton button(string move) => _app.Find(move + "_Button").GetComponent<MoveButton>()!;

    private Toggle toggle(string move) => _app.Find(move + "_Button").GetComponent<Toggle>()!;

    [Fact]
    public void Selecting_a_move_sets_title_hint_favourite_toggle_and_shows_its_button_selected()
    {
        open("Punches");
        _app.Click("cross_Button");
        _app.Wait(0.6);

        var cross = _app.App.Catalogue.FindMove("cross")!;
        Assert.Same(cross, Menu.CurrentSelectedData);
        Assert.Equal(cross.displayName, Menu.titlebar!.Text);
        Assert.Equal(cross.hinttext, Menu.hintdisplay!.HintText);
        Assert.True(_app.Find("FavoriteToggle").ActiveInHierarchy);
        // The selected move's toggle is locked, so a second click cannot select it again; choosing
        // another move has to release it, as the second half checks.
        Assert.False(toggle("cross").Interactable);
        Assert.True(button("cross").IsSelectedLook);
        Assert.False(button("jab").IsSelectedLook);

        _app.Click("jab_Button");
        _app.Wait(0.3);
        Assert.True(toggle("cross").Interactable);
        Assert.False(button("cross").IsSelectedLook);
        Assert.True(button("jab").IsSelectedLook);
    }

    [Fact]
    public void Reopening_a_category_shows_the_selected_move_selected_without_selecting_it_again()
    {
        open("Punches");
        _app.Click("lead_hook_Button");
        _app.Wait(0.5);
        // Making the move a favourite too means its heart has to be restored along with the
        // selected look when the category is reopened.
        _app.Click("FavoriteToggle");
        // Capturing starts after the real selection, so a "Move Selected:" entry found at the end
        // could only come from the reopening.
        using var log = new LogCapture();

        _app.Back();
        _app.Wait(0.6);
        open("Punches");

        Assert.True(toggle("lead_hook").IsOn);
        Assert.False(toggle("lead_hook").Interactable);
        Assert.True(button("lead_hook").IsSelectedLook);
        var heart = button("lead_hook").favIndicationImage!;
        Assert.True(heart.SceneObject.ActiveSelf);
        Assert.Equal(Engine.Rendering.Color.White, heart.Color);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Move Selected:"));
    }

    [Fact]
    public void The_favourite_toggle_adds_and_removes_with_sounds_and_the_favourites_button_follows()
    {
        var audio = (RecordingAudioOutput)_app.Game.Audio;
        open("Kicks");
        _app.Click("front_kick_Button");
        _app.Wait(0.3);
        // Drops the sounds of opening the category and choosing the move, leaving the favourite
        // sound as the single expected entry.
        audio.Clear();

        _app.Click("FavoriteToggle");
        Assert.True(Favorites.HasFavorite(Menu.CurrentSelectedData!));
        Assert.True(Menu.FavoritesButton!.Interactable);
        Assert.True(button("front_kick").favIndicationImage!.SceneObject.ActiveSelf);
        Assert.Equal(["favorite"], audio.Played.Select(p => p.Clip.Name));

        // With effects off, the removal must stay silent: the recording still holds just the one
        // sound from adding.
        Global.SFX_ENABLED = false;
        _app.Click("FavoriteToggle");
        Assert.False(Favorites.HasAnyFavorites());
        Assert.False(Menu.FavoritesButton.Interactable);
        Assert.False(button("front_kick").favIndicationImage!.SceneObject.ActiveSelf);
        Assert.Single(audio.Played);
        // An empty favourites list is represented by the absence of the key, not by an empty
        // string.
        Assert.False(AppRuntime.Preferences.HasKey(PP.FAVORITES_KEY));
    }

    [Fact]
    public void Favourites_survive_a_restart_in_catalogue_order_and_the_key_goes_with_the_last_one()
    {
        // The kick is marked before the punch on purpose. The stored string keeps that order,
        // "roundhouse_kick,jab", while the list read after the restart comes back as jab,
        // roundhouse_kick, so the sorting is visible.
        open("Kicks");
        _app.Click("roundhouse_kick_Button");
        _app.Wait(0.3);
        _app.Click("FavoriteToggle");
        _app.Back();
        _app.Wait(0.6);
        open("Punches");
        _app.Click("jab_Button");
        _app.Wait(0.3);
        _app.Click("FavoriteToggle");
        Assert.Equal("roundhouse_kick,jab", AppRuntime.Preferences.GetString(PP.FAVORITES_KEY));

        restart();
        Assert.Equal(["jab", "roundhouse_kick"], Favorites.GetFavorites().moves.Select(m => m.animationName));
        Assert.True(Menu.FavoritesButton!.Interactable);

        _app.Click("FavoritesButton");
        _app.Wait(0.6);
        foreach (var name in new[] { "jab", "roundhouse_kick" })
        {
            // The favourite toggle acts on the current selection, so each move must be selected
            // before it can be removed.
            _app.Click(name + "_Button");
            _app.Wait(0.3);
            _app.Click("FavoriteToggle");
        }
        Assert.False(AppRuntime.Preferences.HasKey(PP.FAVORITES_KEY));
        // Removing a favourite leaves its button in the open list, with the heart hidden.
        Assert.False(button("jab").favIndicationImage!.SceneObject.ActiveSelf);

        restart();
        // Reading the file after another restart checks what reached the disk, not merely the
        // preferences held in memory.
        Assert.DoesNotContain("Favorites", File.ReadAllText(Path.Combine(_data.Path, "preferences.json")));
    }

    [Fact]
    public void A_deep_link_on_the_command_line_opens_its_category_and_selects_the_move_silently()
    {
        restart("https://korvo.app/?move=rear_elbow");
        _app.Wait(1.0);

        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
        Assert.Equal("rear_elbow", Menu.CurrentSelectedData?.animationName);
        Assert.Equal("Elbows", Menu.CurrentCategory);
        // The navigation clicks with effects switched off. Afterwards the link must be used up and
        // the sound back on, and no click may have been recorded on the way.
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
        Assert.True(Global.SFX_ENABLED);
        Assert.DoesNotContain(((RecordingAudioOutput)_app.Game.Audio).Played, p => p.Clip.Name == "click");
    }

    [Fact]
    public void A_deep_link_to_no_move_is_dropped_with_a_warning_and_the_menu_starts_normally()
    {
        // The move named here exists, so the rejection comes from the extra query parameter and
        // not from an unknown name.
        restart("https://korvo.app/?move=jab&utm_source=mail");
        _app.Wait(1.0);

        Assert.Contains(TarselLog.Facility.GetCollected(),
            e => e.Severity == LogSeverity.Warning && e.Message == "DynamicLink: Possibly received malformed DeepLink. Ignoring");
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.Null(Menu.CurrentSelectedData);
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
    }

    [Fact]
    public void With_hints_folded_the_next_move_shows_its_hint_without_unfolding()
    {
        open("Punches");
        _app.Click("jab_Button");
        _app.Wait(0.8);
        Assert.False(Menu.hintdisplay!.IsClosed);

        _app.Click("HintFoldButton");
        _app.Wait(0.5);
        Assert.True(Menu.hintdisplay.IsClosed);
        Assert.Equal(1, AppRuntime.Preferences.GetInt(PP.HINTS_CLOSED));

        _app.Click("cross_Button");
        _app.Wait(0.5);
        // Selecting replaces the text but respects the stored folded state.
        Assert.True(Menu.hintdisplay.IsClosed);
        Assert.Equal(_app.App.Catalogue.FindMove("cross")!.hinttext, Menu.hintdisplay.HintText);
    }

    [Fact]
    public void A_folded_hint_stays_folded_and_clean_across_selections_and_unfolds_with_the_latest_text()
    {
        open("Punches");
        _app.Click("jab_Button");
        _app.Wait(0.8);
        _app.Click("HintFoldButton");
        _app.Wait(0.5);
        var text = _app.Find("HintText").GetComponent<Label>()!;
        var caption = _app.Find("HintCaption").GetComponent<Label>()!;

        // Several selections in a row, so that a text fading in for one move and left visible
        // would show up at the next.
        foreach (var move in new[] { "cross", "lead_hook", "rear_uppercut" })
        {
            _app.Click(move + "_Button");
            _app.Wait(0.6);
            // Folded, only the bar's own caption shows: the move's text is there but not drawn over it.
            Assert.True(Menu.hintdisplay!.IsClosed, move);
            Assert.Equal(0f, text.Color.A);
            Assert.True(caption.SceneObject.ActiveInHierarchy);
        }

        _app.Click("HintFoldButton");
        _app.Wait(0.5);
        Assert.False(Menu.hintdisplay!.IsClosed);
        Assert.Equal(1f, text.Color.A);
        // The text must belong to the last move of the loop, not to the one that was selected when
        // the hint was folded.
        Assert.Equal(_app.App.Catalogue.FindMove("rear_uppercut")!.hinttext, text.Text);
        Assert.False(caption.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.05)] // before the category click
    [InlineData(0.12)] // during the category's slide, before the move is selected
    public void A_back_press_during_the_deep_link_navigation_gives_the_sound_back_and_drops_the_link(double after)
    {
        restart("https://korvo.app/?move=rear_elbow");
        // Both delays count app time from the restart and must land inside the phase named beside
        // them; if the navigation's pacing changes, they have to move with it.
        _app.Wait(after);
        _app.Back();
        // As long as the undisturbed navigation is given in the deep-link test, so a navigation
        // that carried on regardless would have selected its move by now.
        _app.Wait(1.0);

        Assert.True(Global.SFX_ENABLED);
        Assert.False(DynamicLinkCreator.ReceivedDeepLink);
        Assert.Null(Menu.CurrentSelectedData);
        // The next click is heard.
        _app.Click("Punches_Button");
        Assert.Contains(((RecordingAudioOutput)_app.Game.Audio).Played, p => p.Clip.Name == "click");
    }

    [Fact]
    public void Resting_the_pointer_on_a_combination_shows_its_full_names_and_a_plain_move_shows_none()
    {
        open("Boxing Combinations");
        // Inactive objects are included because the tooltip is hidden until the pointer has
        // rested.
        var tooltip = _app.Game.FindObject("TooltipPanel", includeInactive: true)!.GetComponent<TooltipPanel>()!;
        var combination = _app.App.Catalogue.FindMove("jab_cross_lead_hook")!;
        // A precondition: the button shows a label that differs from the full name, which gives
        // the tooltip something to add.
        Assert.NotEqual(combination.buttonName, combination.ButtonLabel);

        hover(combination.ButtonObjectName);
        _app.Wait(0.3);
        Assert.False(tooltip.IsShowing); // not at once
        // Together with the first wait this makes about 0.7 seconds of rest, so the delay must lie
        // between roughly 0.3 and 0.7.
        _app.Wait(0.4);
        Assert.True(tooltip.IsShowing);
        Assert.Equal(combination.buttonName, tooltip.Text);
        var box = tooltip.SceneObject.GetRectTransform()!.ScreenRect;
        Assert.True(box.Right <= _app.Renderer.Width && box.Bottom <= _app.Renderer.Height);

        _app.Game.Input.SetPointerPosition(new System.Numerics.Vector2(1500f, 500f));
        _app.Step(2);
        Assert.False(tooltip.IsShowing);

        _app.Back();
        _app.Wait(0.6);
        open("Punches");
        hover("jab_Button");
        // Longer than the rest that brought up the combination's tooltip, so its absence is not a
        // matter of waiting too briefly.
        _app.Wait(1.0);
        Assert.False(tooltip.IsShowing);
    }

    private void hover(string name)
    {
        // Aims at the middle of the button: with X 100 and width 300 the pointer goes to 250. The
        // step afterwards lets the UI notice the pointer before the caller starts timing.
        var rect = _app.Find(name).GetRectTransform()!.ScreenRect;
        _app.Game.Input.SetPointerPosition(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        _app.Step();
    }
}
