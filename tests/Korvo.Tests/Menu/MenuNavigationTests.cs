/*
 * Drives the whole application through its menu and checks what the user would find: which buttons
 * are listed, what the back key closes first, how the list slides and scrolls, and how the menu
 * reacts to a banner or low memory. Each test starts the app on an empty data folder and acts
 * through the driver by object name. Since transitions take time, a test must let frames pass with
 * Wait or Step before it looks at the result; the number of seconds decides which moment of a
 * transition it sees.
 */
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.UI;
using Tarsel.Config;

namespace Korvo.Tests.Menu;

public sealed class MenuNavigationTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly, because restart puts another driver in its place; Dispose then releases the
    /// one held last.
    /// </summary>
    private SceneDriver _app;

    // Built here, not in a field initialiser, so that the statics are reset first.
    public MenuNavigationTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    private void restart(params string[] args) => _app = _app.Restart(args);

    /// <summary>
    /// Must be called at the top level and ends there again, so calls can follow each other. The
    /// waits let the category open, the move be selected and the list return before the next click.
    /// </summary>
    private void favourite(string category, string move)
    {
        _app.Click(category + "_Button");
        _app.Wait(0.6);
        _app.Click(move + "_Button");
        _app.Wait(0.3);
        _app.Click("FavoriteToggle");
        _app.Back();
        _app.Wait(0.6);
    }

    /// <summary>
    /// Read afresh at each use, so a test that restarts the app does not go on with the earlier
    /// menu.
    /// </summary>
    private MenuManager Menu => MenuManager.instance!;

    /// <summary>
    /// Means that the game finds an object of that name. It says nothing of opacity or of a
    /// position outside the screen.
    /// </summary>
    private bool Visible(string name) => _app.Game.FindObject(name) is not null;

    [Fact]
    public void The_top_level_lists_the_icon_row_then_each_section_header_and_its_categories_in_catalogue_order()
    {
        // The expected names are built from the catalogue, so new categories need no change here.
        // A section with two categories adds three names: its header and two buttons.
        var names = Menu.TopLevelButtons.Select(b => b.SceneObject.Name).ToList();
        var expected = new List<string> { MenuManager.TOP_ICON_BUTTONS };
        foreach (var section in _app.App.Catalogue.Sections)
        {
            expected.Add(MenuManager.SECTION_HEADER);
            expected.AddRange(section.categories.Select(c => c.name + "_Button"));
        }
        Assert.Equal(expected, names);
        Assert.All(Menu.TopLevelButtons, b => Assert.True(b.SceneObject.ActiveInHierarchy));
        // With a new data folder there are no favourites yet, so the button is there but cannot be
        // pressed.
        Assert.False(Menu.FavoritesButton!.Interactable);
        Assert.False(Visible("FavoriteToggle"));
    }

    [Fact]
    public void Opening_a_category_swaps_the_list_for_its_moves_and_back_returns_to_the_top_level()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);

        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
        // These names are written out, unlike in the test above: a change to the moves of Punches,
        // or to their order, has to be made here too.
        Assert.Equal(["jab_Button", "cross_Button", "cross_left_Button", "lead_hook_Button", "rear_hook_Button", "lead_uppercut_Button",
                "rear_uppercut_Button", "body_cross_Button", "backfist_Button", "liver_shot_Button", "overhand_Button", "overhand_left_Button"],
            Menu.MoveButtons.Select(t => t.SceneObject.Name));
        Assert.All(Menu.MoveButtons, t => Assert.True(t.SceneObject.ActiveInHierarchy));
        Assert.False(Visible("Punches_Button"));
        Assert.Equal("Punches", _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
        Assert.Equal(0f, Menu.buttonListParent!.AnchoredPosition.Y, 1);

        _app.Click("BackButton");
        _app.Wait(0.6);

        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.True(Visible("Punches_Button"));
        Assert.False(Visible("jab_Button"));
        // At the top level the back button stays in the scene; it is only made unusable and loses
        // its text.
        Assert.False(_app.Find("BackButton").GetComponent<Button>()!.Interactable);
        Assert.Equal("", _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The result is the same in each case, but the way there is not: the press must cancel a slide
    /// that has not swapped the list yet, undo a swap whose slide is still running, or close a
    /// category that is fully open.
    /// </summary>
    [Theory]
    [InlineData(0.05, MenuStates.TOPLEVEL)]   // during the slide out, before the swap
    [InlineData(0.25, MenuStates.TOPLEVEL)]   // the moves are shown, the list is sliding in
    [InlineData(0.60, MenuStates.TOPLEVEL)]   // after the state became CATEGORY_SELECTED
    public void A_back_press_at_any_moment_of_the_category_sequence_ends_at_the_top_level(double after, MenuStates expected)
    {
        _app.Click("Kicks_Button");
        _app.Wait(after);
        _app.Back();
        _app.Wait(0.6);

        Assert.Equal(expected, Menu.CurrentMenuState);
        Assert.True(Visible("Kicks_Button"));
        Assert.False(Visible("front_kick_Button"));
        Assert.Equal(0f, Menu.buttonListParent!.AnchoredPosition.Y, 1);
        Assert.False(_app.Find("BackButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_back_key_closes_an_open_category_first_then_asks_to_quit_then_closes_the_question()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);

        _app.Back();
        _app.Wait(0.6);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.False(Visible("QuitPanel"));

        _app.Back();
        _app.Wait(0.3);
        Assert.True(Visible("QuitPanel"));

        _app.Back();
        _app.Wait(0.3);
        Assert.False(Visible("QuitPanel"));

        // The press before this one closed the question, so it is opened once more to reach its
        // quit button.
        _app.Back();
        _app.Wait(0.3);
        _app.Click("QuitButton");
        Assert.True(_app.Game.QuitRequested);
    }

    [Fact]
    public void With_a_scrolled_list_the_transition_out_first_scrolls_to_the_start_then_slides_a_viewport_away()
    {
        // All moves become favourites to make a list taller than the viewport, without which there
        // would be nothing to scroll. The check keeps a move from being added twice.
        foreach (var category in _app.App.Catalogue.Categories)
            foreach (var move in category.moves)
                if (!Favorites.HasFavorite(move)) Favorites.AddFavorite(move);
        // The favourites were added directly and not through the menu's toggle, so the app is
        // started again with them in place.
        restart();
        _app.Click("FavoritesButton");
        _app.Wait(0.6);

        var scroll = Menu.buttonListParent!.SceneObject.GetComponentInParent<ScrollRect>()!;
        var v = scroll.Viewport.Rect.Height;
        var l = Menu.buttonListParent.Rect.Height;
        Assert.True(l > v, $"the favourites list ({l}) must be taller than the viewport ({v})");
        Menu.scrollbar!.Value = 0.5f;
        _app.Step();
        // Read back after a frame, as the scroll time depends on the position really reached. The
        // 0.2 seconds are shared between list and viewport by height, and only the remaining part
        // is scrolled: with a list three times the viewport and s at 0.5, that is 0.2 * 0.75 * 0.5
        // = 0.075 seconds.
        var s = Menu.scrollbar.Value;
        // The scrollbar runs from the list's end (0) to its start (1): the slide-out scrolls to the start.
        var scrollTime = 0.2 * l / (l + v) * (1 - s);

        _app.Back();
        // The back press took one frame for the key to go down and one for it to come up.
        var started = _app.Game.Time.Time - SceneDriver.FrameTime;
        while (_app.Game.Time.Time - started < scrollTime - SceneDriver.FrameTime) _app.Step();
        // About a frame before the scroll should end, the bar must have left s without having
        // arrived, which rules out both a jump and a late start.
        Assert.InRange(Menu.scrollbar.Value, s + 0.01f, 0.999f);
        // The start is reached when the scroll time is up; then the slide moves the list away.
        var previous = Menu.scrollbar.Value;
        // The time limit, one and a half frames past the computed end, stops the loop when the
        // scroll is too slow, and the check after it then fails instead of the test hanging.
        while (Menu.scrollbar.Value < 0.999f && _app.Game.Time.Time - started < scrollTime + SceneDriver.FrameTime * 1.5)
        {
            _app.Step();
            Assert.True(Menu.scrollbar.Value >= previous, "the list scrolls one way only, towards its start");
            previous = Menu.scrollbar.Value;
        }
        Assert.Equal(1f, Menu.scrollbar.Value, 3);
    }

    [Fact]
    public void Escape_with_the_workouts_popup_open_closes_the_popup_and_not_the_app()
    {
        // Three frames are fewer than the fade needs, so the back press must count the popup as
        // open from the moment it starts to show.
        _app.Click("WorkoutsButton");
        _app.Step(3); // still fading in
        Assert.True(Menu._workoutsList!.IsShowing);
        _app.Back();
        _app.Wait(0.5);

        Assert.False(Menu._workoutsList.IsShowing);
        Assert.False(Visible("QuitPanel"));

        // With nothing open any more, the next press asks to quit.
        _app.Back();
        _app.Wait(0.5);
        Assert.True(Visible("QuitPanel"));
    }

    [Fact]
    public void A_second_category_clicked_during_the_slide_names_only_itself_on_the_back_button()
    {
        _app.Click("Punches_Button");
        _app.Step(3); // the list is sliding out
        // Calls the click handler directly, as the button is moving with the list and a pointer
        // click would depend on where it is in that frame.
        _app.Find("Kicks_Button").GetComponent<Button>()!.OnClick.Invoke();
        _app.Wait(0.6);

        // Neither "Punches" nor a joined text may remain: the first category's sequence has to
        // give way completely to the second.
        Assert.Equal("Kicks", _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
        Assert.Equal("Kicks", Menu.CurrentCategory);
        _app.Back();
        _app.Wait(0.6);
        Assert.Equal("", _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_favourites_category_lists_favourites_in_the_order_added_and_its_name_joins_the_back_label()
    {
        // The kick is added before the punch, so the list below shows the order of adding.
        favourite("Kicks", "front_kick");
        favourite("Punches", "jab");
        Assert.True(Menu.FavoritesButton!.Interactable);

        _app.Click("FavoritesButton");
        _app.Wait(0.6);
        Assert.Equal(["front_kick_Button", "jab_Button"], Menu.MoveButtons.Select(t => t.SceneObject.Name));
        Assert.Equal("Favorites", _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Keys_mirror_the_view_and_switch_full_screen_and_the_back_key_leaves_full_screen_first()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.PressKey(Korvo.Engine.Input.Key.M);
        // The mode is held in a static and also stored as 1 in the preferences; both are checked,
        // since one could change without the other.
        Assert.True(Global.SOUTHPAW_MODE);
        Assert.Equal(1, AppRuntime.Preferences.GetInt(PP.SOUTHPAW_MODE));

        var maximize = _app.Game.FindObjectOfType<Korvo.Viewer.MaximizeToggle>()!;
        _app.PressKey(Korvo.Engine.Input.Key.F);
        _app.Wait(0.5);
        Assert.True(maximize.FullScreen);

        _app.Back();
        _app.Wait(0.5);
        Assert.False(maximize.FullScreen);
        // One press undoes one level: full screen is left, and the category below it is still
        // open.
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
    }

    [Fact]
    public void A_banner_100_high_gives_the_menu_a_bottom_padding_of_90_and_removing_it_gives_0()
    {
        Menu.EnableBannerSpace(true, new Vector2(728f, 100f));
        // The padding is 10 less than the banner's height: 100 gives 90.
        Assert.Equal(90, Menu.menuPanel!.Padding.Bottom);
        Assert.True(Visible("BannerBackground"));
        // The background takes its height from the banner but not its width: it is 1920 wide
        // although the banner is 728.
        Assert.Equal(new Vector2(1920f, 100f), Menu.bannerBackground!.SizeDelta);

        Menu.EnableBannerSpace(false, Vector2.Zero);
        Assert.Equal(0, Menu.menuPanel.Padding.Bottom);
        Assert.False(Visible("BannerBackground"));
    }

    [Fact]
    public void A_low_memory_notice_within_10_seconds_of_the_last_unload_is_ignored()
    {
        // Nothing has been unloaded yet, but the 10 seconds also run from the start, so a notice
        // after 5 is ignored.
        _app.Wait(5);
        _app.Game.Memory.RaiseLowMemory();
        Assert.Equal(0, Menu.LowMemoryUnloads);

        // Brings the time to about 11 seconds. The ignored notice did not restart the count, or
        // only 6 would have passed and this one would be ignored too.
        _app.Wait(6);
        _app.Game.Memory.RaiseLowMemory();
        Assert.Equal(1, Menu.LowMemoryUnloads);

        // The unload just made did restart the count, so 5 seconds later the number stays at 1.
        _app.Wait(5);
        _app.Game.Memory.RaiseLowMemory();
        Assert.Equal(1, Menu.LowMemoryUnloads);
    }
}
