/*
 * Fills the menu's one scrolling list from the object pool, either with the top level (icon row,
 * section headers, category buttons) or with the moves of one category, and answers the clicks on
 * it. A click on a move turns its toggle on, which runs moveToggleChanged and then
 * MoveButtonClicked; that updates the title, hint, player and favourite toggle. The selected
 * record and its button are remembered separately: the button is forgotten when the move buttons
 * go back to the pool, while the record stays, so createMoveButtons can mark it again. Changes of
 * the favourite toggle go through Favorites and then back to the heart on the button and the
 * favourites button.
 */
using TarselAnalytics;
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    /// <summary>The top level's buttons, built and shown at once: the menu's first frame shows its list and takes clicks.</summary>
    private void buildTopLevel()
    {
        // Leaving here keeps _topLevelButtons empty, and followWaitingLink holds a received link
        // back for as long as that list is empty.
        if (pool is null || buttonListParent is null || _allCategories is null) return;

        var icons = pool.Take(TOP_ICON_BUTTONS, buttonListParent.SceneObject).SceneObject;
        var buttons = new List<Button>();
        icons.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            // The icons are told apart by their object names alone. A button that matches neither
            // name is taken as the favourites button, so a further icon would need its own branch
            // here or it would replace _favButton.
            if (button.SceneObject.Name.Contains(WORKOUTS_NAME, StringComparison.Ordinal))
            {
                button.OnClick.AddListener(openWorkoutsPopup);
            }
            else if (button.SceneObject.Name.Contains(COMBOS_NAME, StringComparison.Ordinal))
            {
                button.OnClick.AddListener(openComboCaller);
            }
            else
            {
                _favButton = button;
                button.OnClick.AddListener(openFavorites);
            }
        }
        _topLevelButtons.Add(icons.GetRectTransform()!);
        updateFavoritesButton();

        foreach (var section in _allCategories.Sections)
        {
            var header = pool.Take(SECTION_HEADER, buttonListParent.SceneObject).SceneObject;
            header.GetComponent<SectionDisplay>()?.SetTitle(section.sectionName);
            // Headers and category buttons stay hidden while the list is filled; the one
            // setVisible call at the end shows them together with the icon row.
            header.SetActive(false);
            _topLevelButtons.Add(header.GetRectTransform()!);

            foreach (var category in section.categories)
            {
                if (genericMenuButtonTemplate is null) continue;
                var obj = pool.Take(genericMenuButtonTemplate, buttonListParent.SceneObject).SceneObject;
                // followWaitingLink finds the button again by this exact name, so a category
                // "Spins" must be named "Spins_Button" in both places.
                obj.Name = category.name + "_Button";
                var label = obj.GetComponentInChildren<Label>(includeInactive: true);
                if (label is not null) label.Text = category.name;
                obj.SetActive(false);
                var button = obj.GetComponent<Button>()!;
                var chosen = category;
                button.OnClick.AddListener(() => CategoryButtonClicked(chosen));
                _topLevelButtons.Add(button);
                // A category listed in two sections gets two buttons, and the later one wins as
                // the link's target.
                if (DynamicLinkCreator.ReceivedDeepLink && category.name == DynamicLinkCreator.ReceivedDeepLinkCategory)
                    _deepLinkCategoryButton = button;
            }
        }
        setVisible(_topLevelButtons, true);
        // As at the end of every list change: the scrollbar only when the list is taller than its view (the heights are laid out now).
        scrollbar?.SceneObject.SetActive(viewportHeight <= listHeight);
    }

    private void openFavorites() => CategoryButtonClicked(Favorites.GetFavorites());

    private void openWorkoutsPopup()
    {
        PlayClickAudio();
        if (_workoutsList is not null) _workoutsList.Show(true);
        else _tempWorkoutsPopup?.ShowPopup(true, 0.2f);
    }

    private void openComboCaller()
    {
        PlayClickAudio();
        _comboSetup?.Show(true);
    }

    /// <summary>Bound to the workouts popup: opens the workouts information page.</summary>
    public void OpenWorkoutsInfoLink()
    {
        PlayClickAudio();
        Util.OpenLink(_analytics, Workouts.WORKOUTS_INFO_URL, SettingsScreen.LinkIds.WORKOUTS_INFO);
        _tempWorkoutsPopup?.ShowPopup(false, 0.2f);
    }

    private void destroyMoveButtons()
    {
        // _moveButtons and _moveButtonHandles run in parallel: entry i of one belongs to entry i
        // of the other, so they are filled and cleared together.
        for (var i = 0; i < _moveButtons.Count; i++)
        {
            var toggle = _moveButtons[i];
            if (moveButtonTemplate is not null) toggle.SceneObject.Name = moveButtonTemplate.Name;
            toggle.Group = null;
            // The listener stays on the pooled button. Without a move it ignores being switched
            // on, so a returned button cannot select the move it showed before.
            if (toggle.SceneObject.GetComponent<MoveButton>() is { } button) button.Move = null;
            _moveButtonHandles[i].Return();
        }
        _moveButtons.Clear();
        _moveButtonHandles.Clear();
        _currentSelectedMoveButton = null;
    }

    /// <summary>Takes the category's move buttons from the pool, all in the frame of the click.</summary>
    private void createMoveButtons(List<MoveData> dataList)
    {
        if (pool is null || moveButtonTemplate is null || buttonListParent is null) return;
        var group = buttonListParent.SceneObject.GetComponent<ToggleGroup>();
        foreach (var data in dataList)
        {
            var handle = pool.Take(moveButtonTemplate, buttonListParent.SceneObject);
            var obj = handle.SceneObject;
            obj.Name = data.ButtonObjectName;
            var toggle = obj.GetComponent<Toggle>()!;
            var button = obj.GetComponent<MoveButton>()!;
            // A pooled toggle can come back locked and on from its last use. It must be unlocked,
            // because moveToggleChanged ignores a locked toggle, and off, so that switching it on
            // below counts as a change. The off state is set silently because the listener of an
            // earlier use may still be attached.
            toggle.Interactable = true;
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(false);

            button.SetButtonText(data);
            // Difficulty 3 and every value outside 1, 2 and 4 get the hard image.
            button.SetDifficulty(data.difficulty switch
            {
                1 => easyDifficultyImg,
                2 => mediumDifficultyImg,
                4 => worldClassImg,
                _ => hardDifficultyImg,
            });
            if (DynamicLinkCreator.ReceivedDeepLink && data.animationName == DynamicLinkCreator.ReceivedDeepLinkMoveId)
            {
                _deepLinkMoveButton = toggle;
                TarselLog.Log("Found the MoveButton");
            }
            obj.SetActive(false);
            button.ShowFavoriteIcon(Favorites.HasFavorite(data), invert: false);

            // Compares the record itself, not its name, so a move that stands in several
            // categories is marked in each of them.
            var selected = data == _currentSelectedData;
            button.ShowSelectionState(selected);
            if (selected) _currentSelectedMoveButton = button;
            addMoveToggleClickedListenerToButton(toggle, data);
            // Must come after the listener and the move are set. The change runs
            // moveToggleChanged, which locks the toggle and inverts its heart, while
            // MoveButtonClicked returns at once because the move is already selected: nothing is
            // replayed or counted again.
            if (selected) toggle.IsOn = true;

            _moveButtons.Add(toggle);
            _moveButtonHandles.Add(handle);
        }
    }

    private void addMoveToggleClickedListenerToButton(Toggle toggle, MoveData data)
    {
        var button = toggle.SceneObject.GetComponent<MoveButton>()!;
        button.Move = data;
        // One listener per pooled button, added once and kept: it reads the button's move when called.
        if (button.ToggleListener is null) listenTo(toggle, button);
    }

    // Apart from its caller, so that the listener's captured values are only allocated when one is made.
    private void listenTo(Toggle toggle, MoveButton button)
    {
        button.ToggleListener = on => moveToggleChanged(button, toggle, on);
        toggle.OnValueChanged.AddListener(button.ToggleListener);
    }

    private void moveToggleChanged(MoveButton button, Toggle toggle, bool on)
    {
        if (on)
        {
            if (!toggle.Interactable || button.Move is not { } data) return;
            // Locked while selected, so another click cannot switch it off; the off branch unlocks
            // it. The lock comes before MoveButtonClicked because updateMoveButtonFavIndicator
            // reads it to decide whether the heart is inverted.
            toggle.Interactable = false;
            MoveButtonClicked(data, toggle);
            button.InvertFavIndicationImage(true);
        }
        else
        {
            toggle.Interactable = true;
            button.InvertFavIndicationImage(false);
        }
    }

    /// <summary>Selects a move: title, hint, the move player, the favourite toggle and the button's heart.</summary>
    public void MoveButtonClicked(MoveData data, Toggle toggle)
    {
        if (data == _currentSelectedData) return;
        TarselLog.Buttons.Log("Move Selected:" + data.buttonName);
        PlayClickAudio();
        titlebar?.SetTitle(data.displayName);
        hintdisplay?.SetHintText(data.hinttext, forceOpen: !Global.CLOSED_HINT);
        playMove(data);
        // Set before updateFavToggleForMove, which reveals a hidden favourite toggle only once a
        // move is selected.
        _currentSelectedData = data;

        _currentSelectedMoveButton?.ShowSelectionState(false);
        _currentSelectedMoveButton = toggle.SceneObject.GetComponent<MoveButton>();
        _currentSelectedMoveButton?.ShowSelectionState(true);

        updateFavToggleForMove(data);
        showShareButton();
        updateMoveButtonFavIndicator(data, _currentSelectedMoveButton, toggle);
        _analytics.MoveVisit(_currentCategory, data.animationName);
    }

    private void updateFavToggleForMove(MoveData nwData)
    {
        var isFavorite = Favorites.HasFavorite(nwData);
        if (favoriteToggle is null) return;
        if (!favoriteToggle.SceneObject.ActiveSelf && _currentSelectedData is not null) favoriteToggle.SceneObject.SetActive(true);
        // Set silently: a notification would reach favoriteToggleChanged, and AddFavorite would
        // append a move that is already stored a second time.
        if (favoriteToggle.SceneObject.ActiveSelf && favoriteToggle.IsOn != isFavorite) favoriteToggle.SetIsOnWithoutNotify(isFavorite);
    }

    private void updateMoveButtonFavIndicator(MoveData data, MoveButton? button, Toggle toggle)
    {
        TarselLog.Buttons.Log("togglename: " + toggle.SceneObject.Name);
        button?.ShowFavoriteIcon(Favorites.HasFavorite(data), invert: !toggle.Interactable);
    }

    private void favoriteToggleChanged(bool isFavorite)
    {
        if (_currentSelectedData is null) return;
        if (isFavorite)
        {
            Favorites.AddFavorite(_currentSelectedData);
            _analytics.FavoritedMove(_currentSelectedData.animationName);
        }
        else
        {
            Favorites.RemoveFavorite(_currentSelectedData);
        }
        playFavoriteAudio(isFavorite);
        // Inverted because this is the selected button, whose heart moveToggleChanged has already
        // inverted.
        _currentSelectedMoveButton?.ShowFavoriteIcon(isFavorite, invert: true);
        updateFavoritesButton();
    }

    private void playFavoriteAudio(bool add)
    {
        if (!Global.SFX_ENABLED) return;
        (add ? favoriteAudio : unfavoriteAudio)?.Play();
    }

    private void updateFavoritesButton()
    {
        // With no favourites left the button is disabled, so an empty category cannot be opened
        // from it; removing the last favourite does this at once.
        if (_favButton is not null) _favButton.Interactable = Favorites.HasAnyFavorites();
    }
}
