using System.Drawing;
using System.Numerics;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

/// <summary>
/// Where an interface object lies within its parent's rectangle, in interface units (the canvas's reference
/// resolution; x to the right, y upwards). The anchors pick a point or a stretch of the parent's rectangle
/// (0 to 1 on each axis, lower and upper); the size is the anchors' stretch plus <see cref="SizeDelta"/>;
/// the pivot (0 to 1 within the object's own rectangle) sits at the anchors' reference point moved by
/// <see cref="AnchoredPosition"/>; <see cref="LocalScale"/> scales the object and its children around the pivot.
/// <para>
/// The results (<see cref="Rect"/>, <see cref="WorldPosition"/>, <see cref="ScreenRect"/>) are worked out when
/// asked and kept until something they depend on changes: setting a value marks this object, and each object
/// remembers which state of its parent it was computed from, so a change reaches the whole subtree at no cost
/// until it is read. Rectangle transforms nest directly: the parent of one is the rectangle transform of the
/// parent scene object; the root is an object with a <see cref="UI.Canvas"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component, IScreenArea, IHierarchyObserver
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _localScale = Vector2.One;

    private bool _dirty = true;
    private int _version;
    private RectTransform? _seenParent;
    private int _seenParentVersion = -1;
    private Canvas? _seenCanvas;
    private int _seenCanvasVersion = -1;

    private Vector2 _rectMin;
    private Vector2 _size;
    private Vector2 _localPosition;
    private Vector2 _worldPivot;
    private Vector2 _worldScale = Vector2.One;
    private Canvas? _canvas;
    private RectangleF _screenRect;
    private bool _hasGeometry;

    /// <summary>The canvas on this very object, while it is enabled: this object is then a root.</summary>
    internal Canvas? OwnCanvas;

    /// <summary>Enabled layout controllers (groups, size fitters) on this object.</summary>
    internal int ControllerCount;

    /// <summary>Enabled layout groups on this object.</summary>
    internal int GroupCount;

    /// <summary>Queued for a layout rebuild.</summary>
    internal bool LayoutPending;

    /// <summary>The size the layout system last saw, to tell when a change of size needs a new layout.</summary>
    internal Vector2 LayoutSize = new(float.NaN);

    /// <summary>Lower anchor, a point of the parent's rectangle: (0, 0) its lower left, (1, 1) its upper right.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => set(ref _anchorMin, value);
    }

    /// <summary>Upper anchor; equal to <see cref="AnchorMin"/> for a fixed size, apart from it to stretch with the parent.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => set(ref _anchorMax, value);
    }

    /// <summary>The point of the object's own rectangle that is positioned and scaled around, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => set(ref _pivot, value);
    }

    /// <summary>Where the pivot lies relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the anchors' stretch: the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => set(ref _sizeDelta, value);
    }

    /// <summary>Scales the object and its children around the pivot; layouts ignore it.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set => set(ref _localScale, value);
    }

    /// <summary>The lower-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The object's rectangle around its own pivot: (0, 0) is the pivot, so X = -pivot.x × width.</summary>
    public UIRect Rect
    {
        get
        {
            EnsureGeometry();
            return new UIRect(_rectMin.X, _rectMin.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The pivot's place in the parent's rectangle, relative to the parent's pivot. Setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureGeometry();
            return _localPosition;
        }
        set
        {
            EnsureGeometry();
            AnchoredPosition = _anchoredPosition + (value - _localPosition);
        }
    }

    /// <summary>
    /// The pivot in canvas units, measured from the canvas's lower-left corner (the origin is the window's lower-left
    /// corner). Setting it moves the anchored position.
    /// </summary>
    public Vector2 WorldPosition
    {
        get
        {
            EnsureGeometry();
            return _worldPivot;
        }
        set
        {
            EnsureGeometry();
            var parentScale = OwnCanvas is null && Parent is { } p ? p._worldScale : Vector2.One;
            if (parentScale.X == 0f || parentScale.Y == 0f) return;
            AnchoredPosition = _anchoredPosition + (value - _worldPivot) / parentScale;
        }
    }

    /// <summary>The product of the local scales from the canvas down to this object.</summary>
    public Vector2 WorldScale
    {
        get
        {
            EnsureGeometry();
            return _worldScale;
        }
    }

    /// <summary>The rectangle in window pixels (origin top left, y down); empty when not under a canvas.</summary>
    public RectangleF ScreenRect
    {
        get
        {
            EnsureGeometry();
            return _screenRect;
        }
    }

    /// <summary>The canvas at the root of this object's tree, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            EnsureGeometry();
            return _canvas;
        }
    }

    /// <summary>The rectangle transform of the parent object, or null at a root.</summary>
    public RectTransform? Parent => SceneObject.Parent?.Attachment as RectTransform;

    public int ChildCount => SceneObject.Children.Count;

    /// <summary>The rectangle transform of the i-th child object (null for a child that has none).</summary>
    public RectTransform? GetChild(int index) => SceneObject.Children[index].Attachment as RectTransform;

    /// <summary>Changes with every change of this object's computed geometry.</summary>
    internal int Version => _version;

    // The computed values without bringing them up to date, for walks that already did.
    internal RectangleF CachedScreenRect => _screenRect;
    internal Vector2 CachedWorldScale => _worldScale;
    internal Canvas? CachedCanvas => _canvas;

    /// <summary>Moves the object under another parent; its anchors, position and size are kept as they are.</summary>
    public void SetParent(RectTransform? parent) => SceneObject.SetParent(parent?.SceneObject);

    /// <summary>Anchors to the parent's corners with no offsets: the object takes its parent's whole rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Gives the object this size on the axis, whatever its anchors stretch.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var a = (int)axis;
        var parentSize = Parent is { } p ? p.Rect.Size.Get(a) : 0f;
        SizeDelta = _sizeDelta.With(a, size - parentSize * (_anchorMax.Get(a) - _anchorMin.Get(a)));
    }

    public bool TryGetScreenRect(out RectangleF rect)
    {
        EnsureGeometry();
        rect = _screenRect;
        return _canvas is not null && SceneObject.ActiveInHierarchy;
    }

    /// <summary>True when the window pixel lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsureGeometry();
        return _canvas is not null && contains(_screenRect, screenPoint);
    }

    /// <summary>The window pixel as a point of this object's rectangle (relative to the pivot, in its own units).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureGeometry();
        local = default;
        if (_canvas is null || _worldScale.X == 0f || _worldScale.Y == 0f || _canvas.ScaleFactor <= 0f) return false;
        var s = _canvas.ScaleFactor;
        var canvasPoint = new Vector2(screenPoint.X / s, (_canvas.PixelHeight - screenPoint.Y) / s);
        local = (canvasPoint - _worldPivot) / _worldScale;
        return true;
    }

    /// <summary>A point of this object's rectangle (relative to the pivot) in window pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureGeometry();
        if (_canvas is null) return default;
        var canvasPoint = _worldPivot + local * _worldScale;
        var s = _canvas.ScaleFactor;
        return new Vector2(canvasPoint.X * s, _canvas.PixelHeight - canvasPoint.Y * s);
    }

    /// <summary>A point of this object's rectangle (relative to its pivot) as a point of another's.</summary>
    public Vector2 TransformPointTo(Vector2 local, RectTransform other)
    {
        EnsureGeometry();
        other.EnsureGeometry();
        var world = _worldPivot + local * _worldScale;
        return (world - other._worldPivot) / other._worldScale;
    }

    /// <summary>Brings the computed values up to date with this object and everything above it.</summary>
    public void EnsureGeometry()
    {
        var parent = OwnCanvas is null ? Parent : null;
        parent?.EnsureGeometry();
        ensureFromParent(parent);
    }

    /// <summary>Brings the computed values up to date, trusting that the parent's already are (top-down walks).</summary>
    internal void EnsureGeometryFromParent() => ensureFromParent(OwnCanvas is null ? Parent : null);

    internal override void OnAttached()
    {
        if (SceneObject.Attachment is RectTransform)
            throw new InvalidOperationException($"'{SceneObject.Name}' already has a rectangle transform.");
        SceneObject.Attachment = this;
    }

    protected internal override void OnEnable()
    {
        markDirty();
        Game.UI.MarkLayoutForRebuild(Parent);
        Game.UI.HierarchyChanged();
    }

    protected internal override void OnDisable()
    {
        Game.UI.MarkLayoutForRebuild(Parent);
        Game.UI.HierarchyChanged();
    }

    protected internal override void OnDestroy()
    {
        if (SceneObject.Attachment == this) SceneObject.Attachment = null;
    }

    void IHierarchyObserver.ParentChanged(SceneObject? oldParent)
    {
        markDirty();
        var ui = Game.UI;
        ui.MarkLayoutForRebuild(oldParent?.Attachment as RectTransform);
        ui.MarkLayoutForRebuild(Parent);
        ui.HierarchyChanged();
        ui.InteractabilityChanged(SceneObject);
    }

    void IHierarchyObserver.ChildrenChanged()
    {
        Game.UI.MarkLayoutForRebuild(this);
        Game.UI.HierarchyChanged();
    }

    /// <summary>Marks the geometry for a new computation (a canvas changed its size or scale, or became this object's root).</summary>
    internal void MarkGeometryDirty() => markDirty();

    private void set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        markDirty();
    }

    private void markDirty()
    {
        _dirty = true;
        AttachedObject?.Game.UI.GeometryChanged();
    }

    private void ensureFromParent(RectTransform? parent)
    {
        var canvas = OwnCanvas;
        if (parent is not null)
        {
            if (!_dirty && parent == _seenParent && parent._version == _seenParentVersion) return;
            _seenParent = parent;
            _seenParentVersion = parent._version;
            _seenCanvas = null;
            computeFrom(parent._rectMin, parent._size, parent._worldPivot, parent._worldScale, parent._canvas);
        }
        else if (canvas is not null)
        {
            canvas.Refresh();
            if (!_dirty && _seenParent is null && canvas == _seenCanvas && canvas.Version == _seenCanvasVersion) return;
            _seenParent = null;
            _seenCanvas = canvas;
            _seenCanvasVersion = canvas.Version;
            computeRoot(canvas);
        }
        else
        {
            if (!_dirty && _seenParent is null && _seenCanvas is null && _hasGeometry) return;
            _seenParent = null;
            _seenCanvas = null;
            computeFrom(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, null);
        }
        _dirty = false;
    }

    private void computeRoot(Canvas canvas)
    {
        var size = canvas.Size;
        store(-_pivot * size, size, Vector2.Zero, _pivot * size, Vector2.One, canvas);
    }

    private void computeFrom(Vector2 parentMin, Vector2 parentSize, Vector2 parentWorldPivot, Vector2 parentWorldScale, Canvas? canvas)
    {
        var anchorMin = parentMin + _anchorMin * parentSize;
        var anchorMax = parentMin + _anchorMax * parentSize;
        var size = anchorMax - anchorMin + _sizeDelta;
        var localPosition = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
        store(-_pivot * size, size, localPosition, parentWorldPivot + localPosition * parentWorldScale,
            parentWorldScale * _localScale, canvas);
    }

    private void store(Vector2 rectMin, Vector2 size, Vector2 localPosition, Vector2 worldPivot, Vector2 worldScale, Canvas? canvas)
    {
        var screen = canvas is null ? RectangleF.Empty : screenRectOf(rectMin, size, worldPivot, worldScale, canvas);
        var sizeChanged = size != _size || !_hasGeometry;
        if (_hasGeometry && rectMin == _rectMin && !sizeChanged && localPosition == _localPosition && worldPivot == _worldPivot
            && worldScale == _worldScale && canvas == _canvas && screen == _screenRect)
        {
            return;
        }
        _rectMin = rectMin;
        _size = size;
        _localPosition = localPosition;
        _worldPivot = worldPivot;
        _worldScale = worldScale;
        _canvas = canvas;
        _screenRect = screen;
        _hasGeometry = true;
        _version++;
        if (sizeChanged && IsAlive) Game.UI.RectSizeChanged(this, size);
    }

    private static RectangleF screenRectOf(Vector2 rectMin, Vector2 size, Vector2 worldPivot, Vector2 worldScale, Canvas canvas)
    {
        var s = canvas.ScaleFactor;
        var h = canvas.PixelHeight;
        var a = worldPivot + rectMin * worldScale;
        var b = worldPivot + (rectMin + size) * worldScale;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new RectangleF(min.X * s, h - max.Y * s, (max.X - min.X) * s, (max.Y - min.Y) * s);
    }

    private static bool contains(RectangleF rect, Vector2 point) =>
        point.X >= rect.Left && point.X < rect.Right && point.Y >= rect.Top && point.Y < rect.Bottom;
}
