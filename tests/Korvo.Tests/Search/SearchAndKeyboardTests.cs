/*
 * Uses the menu by keyboard and search alone, from typed words or arrow keys to a playing move and
 * back. Input goes in through type(), chord() and the driver's key presses, and the results are
 * read from the live menu, search field, focus and player. Those are looked up anew at each use.
 * Several keys mean different things depending on whether the search is open, so the order of the
 * steps within a test matters.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.UI;
using Korvo.Tests.Support;
using Korvo.Viewer;

namespace Korvo.Tests.Search;

public sealed class SearchAndKeyboardTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly SceneDriver _app;

    public SearchAndKeyboardTests() => _app = new SceneDriver(_data.Path);

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    private MenuManager Menu => MenuManager.instance!;
    private SearchField Search => _app.Game.FindObjectOfType<SearchField>()!;
    private MenuFocus Focus => _app.Game.FindObjectOfType<MenuFocus>()!;
    private MultipleAnimatorsManager Player => _app.Game.FindObjectOfType<MultipleAnimatorsManager>()!;

    /// <summary>
    /// All characters are queued before a single step, so the field has to take several in one
    /// frame.
    /// </summary>
    private void type(string text)
    {
        foreach (var c in text) _app.Game.Input.AddTypedChar(c);
        _app.Step();
    }

    /// <summary>
    /// The modifier is held across the key press and then released with a frame of its own; left
    /// down, it would change the meaning of later keys.
    /// </summary>
    private void chord(Key modifier, Key key)
    {
        _app.Game.Input.SetKey(modifier, true);
        _app.PressKey(key);
        _app.Game.Input.SetKey(modifier, false);
        _app.Step();
    }

    /// <summary>
    /// Hidden buttons stay in the list, so only active ones count. Their order is kept, which lets
    /// a test take the first as the best match.
    /// </summary>
    private List<string> shownMoves() => Menu.MoveButtons.Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.SceneObject.Name).ToList();

    [Theory]
    [InlineData("hook", "lead_hook_Button")]   // a name word
    [InlineData("Rhk", "roundhouse_kick_Button")] // a short form, the single move before its combinations
    [InlineData("chin", "jab_Button")]          // a word only the hint holds
    [InlineData("LEAD up", "lead_uppercut_Button")] // every word must match, in any case
    public void Typed_words_list_matching_moves_across_categories_best_first(string query, string first)
    {
        chord(Key.LeftControl, Key.F);
        Assert.True(Search.IsOpen);
        type(query);

        var shown = shownMoves();
        Assert.Equal(first, shown[0]);
        // A move that matches in more than one way must still be listed once.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);
        Assert.Equal("Search: " + query, _app.Find("BackButtonLabel").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Results_follow_each_key_and_an_emptied_or_closed_search_gives_the_top_level_back()
    {
        type("/");
        Assert.True(Search.IsOpen);
        Assert.Equal("", Search.Query); // the slash that opened it is no letter of the query
        type("hoo");
        var broad = shownMoves().Count;
        type("k l");
        // The query is now "hook l". The second word has to narrow the list strictly without
        // emptying it.
        Assert.InRange(shownMoves().Count, 1, broad - 1);
        // The fields are joined because a word may match in any of them.
        Assert.All(Search.Results, m => Assert.Contains("hook", (m.displayName + m.buttonName + m.hinttext).ToLowerInvariant()));
        Assert.Equal("lead_hook", Search.Results[0].animationName);

        type("zzz");
        Assert.Empty(shownMoves());
        Assert.Equal(SearchField.NO_RESULTS, _app.Find("SearchCount").GetComponent<Label>()!.Text);

        // The three pieces typed add up to "hook lzzz", so nine presses empty the field but leave
        // it open.
        for (var i = 0; i < "hook lzzz".Length; i++) _app.PressKey(Key.Backspace);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.True(Search.IsOpen);
        _app.PressKey(Key.Backspace); // on an empty field it closes
        Assert.False(Search.IsOpen);

        type("/");
        type("jab");
        _app.Back();
        Assert.False(Search.IsOpen);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        Assert.True(_app.Game.FindObject("Punches_Button") is not null);
        Assert.False(Menu._quitPanel!.IsShowing); // one back press, one step back
    }

    [Fact]
    public void Enter_opens_the_best_result_as_a_click_would_and_typing_leaves_the_viewer_keys_alone()
    {
        _app.Click("SearchButton");
        type("front kick"); // F would go full screen, Space would pause
        _app.PressKey(Key.Enter);

        Assert.Equal("front_kick", Menu.CurrentSelectedData?.animationName);
        Assert.True(Player.IsPlaying);
        Assert.False(_app.Game.FindObjectOfType<MaximizeToggle>()!.FullScreen);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_playing_move_and_comes_back()
    {
        // Nothing has the focus until the first arrow key.
        Assert.Null(Focus.Focused);
        _app.PressKey(Key.Down); // favourites (none yet), workouts, combos, then the first category
        _app.PressKey(Key.Down);
        _app.PressKey(Key.Down);
        Assert.Equal("CombosButton", Focus.Focused!.SceneObject.Name);
        _app.PressKey(Key.Down);
        Assert.Equal("Punches_Button", Focus.Focused!.SceneObject.Name);
        Assert.True(_app.Find("FocusRing").ActiveInHierarchy);
        // Up goes back to the combos and Down returns to the punches, so Enter opens the right
        // category only if both directions work.
        _app.PressKey(Key.Up);
        _app.PressKey(Key.Down);
        _app.PressKey(Key.Enter);
        _app.Wait(0.6);
        Assert.Equal("Punches", Menu.CurrentCategory);

        _app.PressKey(Key.Down);
        _app.PressKey(Key.Down);
        Assert.Equal("cross_Button", Focus.Focused!.SceneObject.Name);
        _app.PressKey(Key.Enter);
        Assert.Equal("cross", Menu.CurrentSelectedData?.animationName);
        Assert.True(Player.IsPlaying);
        Assert.Equal(1f, Player.animationSpeed); // Up and Down moved the focus, not the speed

        // With the search closed, Backspace steps back in the menu instead of deleting a letter.
        _app.PressKey(Key.Backspace);
        _app.Wait(0.6);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
        _app.PressKey(Key.Down);
        // One press lands in the row of icons at the top, so the focus starts afresh after coming
        // back and does not go on from the punches.
        Assert.Equal(MenuManager.TOP_ICON_BUTTONS, Focus.Focused!.SceneObject.Parent!.Name);
    }
}
