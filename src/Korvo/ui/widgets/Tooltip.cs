using System.Numerics;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// A desktop tooltip: resting the pointer on the object for <see cref="delay"/> seconds shows <see cref="text"/> in
/// the scene's <see cref="TooltipPanel"/> beside the pointer; leaving, pressing or hiding the object takes it away.
/// An empty text shows nothing.
/// </summary>
public sealed class Tooltip : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public string text = "";
    public float delay = 0.5f;

    private TooltipPanel? _panel;
    private bool _over;
    private bool _shown;
    private double _enteredAt;

    public void OnPointerEnter(PointerEventData eventData)
    {
        _over = true;
        _enteredAt = Time.RealtimeSinceStartup;
    }

    public void OnPointerExit(PointerEventData eventData) => takeAway();

    public void OnPointerDown(PointerEventData eventData) => takeAway();

    protected override void OnDisable() => takeAway();

    protected override void Update()
    {
        if (!_over || _shown || text.Length == 0 || Time.RealtimeSinceStartup - _enteredAt < delay) return;
        _panel ??= Game.FindObjectOfType<TooltipPanel>(includeInactive: true);
        if (_panel is null) return;
        _panel.Show(this, text, Game.Input.PointerPosition);
        _shown = true;
    }

    private void takeAway()
    {
        _over = false;
        if (!_shown) return;
        _shown = false;
        _panel?.Hide(this);
    }
}

/// <summary>The one box that shows tooltips, sized to its text and kept inside the window below and right of the pointer.</summary>
public sealed class TooltipPanel : Component
{
    public Label? _label;
    public float _padding = 14f;

    /// <summary>Units from the pointer to the box's corner, so the box never sits under the pointer.</summary>
    public Vector2 _offset = new(18f, -30f);

    private Tooltip? _owner;

    public string Text => _label?.Text ?? "";

    public bool IsShowing => SceneObject.ActiveSelf;

    protected override void Awake() => SceneObject.SetActive(false);

    public void Show(Tooltip owner, string text, Vector2 pointer)
    {
        if (_label is null || SceneObject.GetRectTransform() is not { Parent: { } parent } rt) return;
        _owner = owner;
        _label.Text = text;
        var size = new Vector2(_label.PreferredWidth + 2f * _padding, _label.PreferredHeight + 2f * _padding);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = size;
        if (!parent.ScreenPointToLocal(pointer, out var local)) return;
        var area = parent.Rect;
        var place = local + _offset;
        // Inside the canvas: to the pointer's left near the right edge, above it near the bottom.
        if (place.X + size.X > area.XMax) place.X = local.X - _offset.X - size.X;
        if (place.Y - size.Y < area.Y) place.Y = local.Y - _offset.Y + size.Y;
        rt.AnchoredPosition = place - new Vector2(area.X, area.Y);
        SceneObject.SetActive(true);
    }

    public void Hide(Tooltip owner)
    {
        if (_owner != owner) return;
        _owner = null;
        SceneObject.SetActive(false);
    }
}
