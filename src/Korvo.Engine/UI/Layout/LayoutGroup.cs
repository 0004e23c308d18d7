using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// The base of components that arrange their children: it keeps the list of children that take part (active,
/// with a rectangle transform, not ignoring layout), the padding and alignment, and the group's own sizes as a
/// layout element (so groups nest). Children it places are anchored to the group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _children = new();
    private readonly Vector2[] _totals = new Vector2[3];
    private Padding _padding;
    private TextAnchor _childAlignment;
    private RectTransform? _rectTransform;

    public Padding Padding
    {
        get => _padding;
        set
        {
            if (_padding == value) return;
            _padding = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment == value) return;
            _childAlignment = value;
            SetDirty();
        }
    }

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddRectTransform();

    /// <summary>The children taking part in the current layout pass.</summary>
    protected List<RectTransform> RectChildren => _children;

    public float MinWidth => _totals[0].X;
    public float PreferredWidth => _totals[1].X;
    public float FlexibleWidth => _totals[2].X;
    public float MinHeight => _totals[0].Y;
    public float PreferredHeight => _totals[1].Y;
    public float FlexibleHeight => _totals[2].Y;
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Attachment is not RectTransform rt || LayoutUtility.IgnoresLayout(child)) continue;
            _children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        RectTransform.ControllerCount++;
        RectTransform.GroupCount++;
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform.ControllerCount--;
        RectTransform.GroupCount--;
        // The children keep their last places; a parent group may need this one's new sizes.
        SetDirty();
        Game.UI.MarkLayoutForRebuild(RectTransform.Parent);
    }

    /// <summary>Asks for a new layout of this group (and of the groups it sits in).</summary>
    protected void SetDirty()
    {
        if (AttachedObject is { IsDestroyed: false } obj) obj.Game.UI.MarkLayoutForRebuild(RectTransform, force: true);
    }

    protected float GetTotalMinSize(int axis) => _totals[0].Get(axis);
    protected float GetTotalPreferredSize(int axis) => _totals[1].Get(axis);
    protected float GetTotalFlexibleSize(int axis) => _totals[2].Get(axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totals[0] = _totals[0].With(axis, totalMin);
        _totals[1] = _totals[1].With(axis, totalPreferred);
        _totals[2] = _totals[2].With(axis, totalFlexible);
    }

    /// <summary>0, 0.5 or 1: where on the axis the alignment puts children (left or top is 0).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where a block of the given size starts, measured from the upper-left corner inside the padding.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = RectTransform.Rect.Size.Get(axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="position"/> from the group's upper-left corner, with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        anchorTopLeft(child);
        child.SizeDelta = child.SizeDelta.With(axis, size);
        placeAlongAxis(child, axis, position, size);
    }

    /// <summary>Places a child at <paramref name="position"/>, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
    {
        var size = child.Rect.Size.Get(axis);
        anchorTopLeft(child);
        child.SizeDelta = child.SizeDelta.With(axis, size);
        placeAlongAxis(child, axis, position, size);
    }

    private static void anchorTopLeft(RectTransform child)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
    }

    private static void placeAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var pivot = child.Pivot;
        child.AnchoredPosition = axis == 0
            ? child.AnchoredPosition.With(0, position + size * pivot.X)
            : child.AnchoredPosition.With(1, -position - size * (1f - pivot.Y));
    }
}
