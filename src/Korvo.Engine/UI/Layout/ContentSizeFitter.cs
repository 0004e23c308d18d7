namespace Korvo.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>
/// Sizes its own object to what the object's layout elements ask for, on each axis where a fit is chosen: a
/// list's content with a vertical layout grows with its rows, so its scroll view knows how far it can scroll.
/// </summary>
public sealed class ContentSizeFitter : Scenes.Component, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value) return;
            _horizontalFit = value;
            dirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value) return;
            _verticalFit = value;
            dirty();
        }
    }

    public void SetLayoutHorizontal() => fit(0, _horizontalFit);

    public void SetLayoutVertical() => fit(1, _verticalFit);

    protected internal override void Awake() => _ = SceneObject.GetOrAddRectTransform();

    protected internal override void OnEnable()
    {
        SceneObject.GetOrAddRectTransform().ControllerCount++;
        dirty();
    }

    protected internal override void OnDisable()
    {
        SceneObject.GetOrAddRectTransform().ControllerCount--;
        dirty();
    }

    private void fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = SceneObject.GetOrAddRectTransform();
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }

    private void dirty()
    {
        if (AttachedObject is { IsDestroyed: false } obj) obj.Game.UI.MarkLayoutForRebuild(obj.GetRectTransform(), force: true);
    }
}
