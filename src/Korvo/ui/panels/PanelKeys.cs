using Korvo.Engine.Input;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// A panel without a mouse: Tab and Shift+Tab move a visible ring through its buttons and switches in the
/// order they are laid out, Enter or Space presses the one in the ring. Enter with nothing in the ring
/// presses the panel's default button, if it has one that shows. Down and Up move the ring as Tab and Shift+Tab
/// do; Left and Right move a slider in the ring by one step. While a message box is up, Enter closes it.
/// Put it on the panel's own object, so that it rests while the panel is hidden.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>Where the buttons and switches are looked for.</summary>
    public RectTransform? content;

    /// <summary>Drawn over the focused control; lent to it as its last child.</summary>
    public RectTransform? ring;

    public Button? defaultButton;

    /// <summary>True while another panel above this one has the keys.</summary>
    public Func<bool>? suspended;

    private readonly List<Selectable> _items = new();
    private readonly List<Selectable> _scratch = new();
    private Selectable? _focused;
    private int _enabledInFrame = -1;

    public Selectable? Focused => _focused;

    protected override void OnEnable()
    {
        _enabledInFrame = Time.FrameCount;
        dropFocus();
    }

    protected override void Update()
    {
        if (_focused is not null && !usable(_focused)) dropFocus();
        // The key that opened the panel (Enter on a list's row) belongs to what was there before it.
        if (suspended?.Invoke() == true || _enabledInFrame == Time.FrameCount) return;
        var input = Game.Input;
        if (Game.Notices.IsAlertShowing)
        {
            if (input.GetKeyDown(Key.Enter)) Game.Notices.CloseAlert();
            return;
        }
        if (input.GetKeyDown(Key.Tab)) move(input.ShiftHeld ? -1 : +1);
        else if (input.GetKeyDown(Key.Down)) move(+1);
        else if (input.GetKeyDown(Key.Up)) move(-1);
        else if (_focused is Slider slider && (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Left)))
            slider.Value += input.GetKeyDown(Key.Right) ? 1f : -1f;
        else if (input.GetKeyDown(Key.Enter)) press(_focused ?? (defaultButton is { } b && usable(b) ? b : null));
        else if (input.GetKeyDown(Key.Space)) press(_focused);
    }

    private static bool usable(Selectable item) => item.SceneObject.ActiveInHierarchy && item.IsInteractable();

    private void collect()
    {
        _items.Clear();
        if (content is null) return;
        _scratch.Clear();
        content.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var item in _scratch)
            if (usable(item)) _items.Add(item);
    }

    private void move(int direction)
    {
        collect();
        if (_items.Count == 0) return;
        var at = _focused is null ? -1 : _items.IndexOf(_focused);
        // Round and round, as Tab goes in any dialog.
        var next = at < 0 ? (direction > 0 ? 0 : _items.Count - 1) : (at + direction + _items.Count) % _items.Count;
        focus(_items[next]);
    }

    private static void press(Selectable? item)
    {
        switch (item)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle when toggle.IsInteractable():
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private void focus(Selectable item)
    {
        _focused = item;
        if (ring is null) return;
        ring.SetParent(item.RectTransform);
        ring.SceneObject.SetAsLastSibling();
        ring.SceneObject.SetActive(true);
    }

    private void dropFocus()
    {
        _focused = null;
        if (ring is null) return;
        ring.SceneObject.SetActive(false);
        ring.SetParent(content);
    }
}
