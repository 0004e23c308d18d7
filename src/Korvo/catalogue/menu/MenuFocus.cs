using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Catalogue;

/// <summary>
/// The menu without a mouse: Up and Down move a visible focus ring through the buttons of the list that shows
/// (the top level or a category's moves), Enter clicks the focused one (a move plays), Backspace goes back as the
/// back key does. The ring appears at the first arrow key and follows the list as it scrolls.
/// </summary>
public sealed class MenuFocus : Component
{
    // Set by the scene's assembly.
    public MenuManager? menu;
    public RectTransform? list;
    public ScrollRect? scroll;
    /// <summary>A ring drawn over the focused button; lent to it as its last child so that it scrolls with it.</summary>
    public RectTransform? ring;
    /// <summary>While text is typed, Backspace belongs to the text.</summary>
    public Func<bool>? typing;
    /// <summary>While true (a screen over the menu has the keys), the menu takes none.</summary>
    public Func<bool>? suspended;

    private readonly List<Selectable> _items = new();
    private readonly List<Selectable> _scratch = new();
    private Selectable? _focused;

    public Selectable? Focused => _focused;

    protected override void Update()
    {
        if (KorvoState.InsideWorkout || menu is null || !menu.IsBuilt || suspended?.Invoke() == true) return;
        var input = Game.Input;
        if (input.GetKeyDown(Key.Down)) move(+1);
        else if (input.GetKeyDown(Key.Up)) move(-1);
        if (input.GetKeyDown(Key.Enter)) activate();
        if (input.GetKeyDown(Key.Backspace) && typing?.Invoke() != true && menu.backButton is { } back && back.Interactable)
        {
            dropFocus();
            menu.BackButtonClicked();
        }
        // A list that changed under the ring (back, a category, results) takes it away.
        if (_focused is not null && !_focused.SceneObject.ActiveInHierarchy) dropFocus();
    }

    private void collect()
    {
        _items.Clear();
        if (list is null) return;
        foreach (var child in list.SceneObject.Children)
        {
            if (!child.ActiveSelf) continue;
            _scratch.Clear();
            child.GetComponentsInChildren(_scratch);
            foreach (var item in _scratch)
                if (item.SceneObject.ActiveInHierarchy) _items.Add(item);
        }
    }

    private void move(int direction)
    {
        collect();
        if (_items.Count == 0) return;
        var at = _focused is null ? -1 : _items.IndexOf(_focused);
        var next = at < 0 ? (direction > 0 ? 0 : _items.Count - 1) : Math.Clamp(at + direction, 0, _items.Count - 1);
        focus(_items[next]);
    }

    /// <summary>Enter with nothing focused takes the first button, so a search's best result opens at once.</summary>
    private void activate()
    {
        if (_focused is null) move(+1);
        switch (_focused)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle when toggle.IsInteractable():
                toggle.IsOn = true;
                break;
        }
    }

    private void focus(Selectable item)
    {
        _focused = item;
        if (ring is not null)
        {
            ring.SetParent(item.RectTransform);
            ring.SceneObject.SetActive(true);
        }
        scroll?.Reveal(item.RectTransform);
    }

    private void dropFocus()
    {
        _focused = null;
        if (ring is null) return;
        ring.SceneObject.SetActive(false);
        ring.SetParent(list?.Parent);
    }
}
