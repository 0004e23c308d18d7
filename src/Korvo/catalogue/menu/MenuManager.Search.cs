namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    /// <summary>
    /// Shows a list of moves in place of the menu at once, as a category shows them but without the slides,
    /// so that results follow each key typed. The back button and the back key lead to the top level.
    /// </summary>
    public void ShowMoveList(CategoryData data)
    {
        stopSequences();
        listOffset = 0f;
        if (backButtonText is not null) backButtonText.Text = _backButtonBaseText + data.name;
        if (backButton is not null) backButton.Interactable = true;
        _currentCategory = data.name;
        destroyMoveButtons();
        createMoveButtons(data.moves);
        setVisible(_moveButtons, true);
        setVisible(_topLevelButtons, false);
        _currentMenuState = MenuStates.CATEGORY_SELECTED;
        if (scrollbar is not null) scrollbar.Value = 1f;
        scrollbar?.SceneObject.SetActive(viewportHeight <= listHeight);
    }

    /// <summary>Back to the top level at once (a search closed or cleared).</summary>
    public void ShowTopLevel()
    {
        stopSequences();
        listOffset = 0f;
        if (backButtonText is not null) backButtonText.Text = _backButtonBaseText;
        if (backButton is not null) backButton.Interactable = false;
        setVisible(_moveButtons, false);
        setVisible(_topLevelButtons, true);
        _currentMenuState = MenuStates.TOPLEVEL;
        if (scrollbar is not null) scrollbar.Value = 1f;
        scrollbar?.SceneObject.SetActive(viewportHeight <= listHeight);
    }
}
