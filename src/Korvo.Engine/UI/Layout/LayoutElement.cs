namespace Korvo.Engine.UI;

/// <summary>
/// Sizes set by hand for the parent's layout: any value of 0 or more overrides what the object's other elements
/// (a label's text, a nested group) would ask for; -1 leaves it to them. <see cref="IgnoreLayout"/> takes the
/// object out of its parent's layout altogether (it keeps its own anchors and position).
/// </summary>
public sealed class LayoutElement : Scenes.Component, ILayoutElement, ILayoutIgnorer
{
    private float _minWidth = -1f, _minHeight = -1f;
    private float _preferredWidth = -1f, _preferredHeight = -1f;
    private float _flexibleWidth = -1f, _flexibleHeight = -1f;
    private bool _ignoreLayout;
    private int _layoutPriority = 1;

    public float MinWidth { get => _minWidth; set => set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => set(ref _flexibleHeight, value); }

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout == value) return;
            _ignoreLayout = value;
            dirty();
        }
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set
        {
            if (_layoutPriority == value) return;
            _layoutPriority = value;
            dirty();
        }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void Awake() => _ = SceneObject.GetOrAddRectTransform();

    protected internal override void OnEnable() => dirty();

    protected internal override void OnDisable() => dirty();

    private void set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        dirty();
    }

    private void dirty()
    {
        if (AttachedObject is { IsDestroyed: false } obj) obj.Game.UI.MarkLayoutForRebuild(obj.GetRectTransform());
    }
}
