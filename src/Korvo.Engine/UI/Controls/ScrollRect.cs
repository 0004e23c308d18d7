using System.Numerics;
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges against a growing resistance and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves within <see cref="Viewport"/> (this object unless set; give it a
/// <see cref="RectMask"/> to clip) when dragged or when the mouse wheel turns over it. Let go while moving, the
/// content glides on with <see cref="Velocity"/> slowing by <see cref="DecelerationRate"/> per second; past an
/// edge it springs back over about <see cref="Elasticity"/> seconds. <see cref="NormalizedPosition"/> is 0 to 1
/// per axis (0 at the left and the bottom); <see cref="OnValueChanged"/> reports it whenever the content or
/// the sizes moved. Linked scrollbars follow and lead. Times are real time, so scrolling works while the
/// application's clock is stopped. <see cref="UserScrollingEnabled"/> off leaves the content to code alone.
/// Start, the drag handlers and the per-frame step may be extended.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private readonly Action<float> _horizontalScrollbarChanged;
    private readonly Action<float> _verticalScrollbarChanged;
    private bool _userScrolling = true;

    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private UIRect _viewBounds;
    private UIRect _contentBounds;
    private UIRect _prevViewBounds;
    private UIRect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrevious;

    public ScrollRect()
    {
        _horizontalScrollbarChanged = v => SetNormalizedPosition(v, 0);
        _verticalScrollbarChanged = v => SetNormalizedPosition(v, 1);
    }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The moving object; its anchored position is what scrolling changes.</summary>
    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The window onto the content; this object's rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? SceneObject.GetOrAddRectTransform();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>About how long, in seconds, the content takes to spring back inside its edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Interface units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Off: drags and the wheel are ignored and the content stays where code puts it (no gliding, no springing back).</summary>
    public bool UserScrollingEnabled
    {
        get => _userScrolling;
        set
        {
            if (_userScrolling == value) return;
            _userScrolling = value;
            if (!value)
            {
                _dragging = false;
                _velocity = Vector2.Zero;
            }
        }
    }

    /// <summary>Units per second the content moves by itself (gliding or springing back).</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => link(ref _horizontalScrollbar, value, _horizontalScrollbarChanged);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => link(ref _verticalScrollbar, value, _verticalScrollbarChanged);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => normalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => normalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops gliding and springing back where the content is now.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content so that the axis's normalised position becomes <paramref name="value"/>.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        Game.UI.ForceLayout();
        updateBounds();
        var hidden = _contentBounds.Size.Get(axis) - _viewBounds.Size.Get(axis);
        var contentMin = _viewBounds.Min.Get(axis) - value * hidden;
        var target = _content.AnchoredPosition.Get(axis) + contentMin - _contentBounds.Min.Get(axis);
        var position = _content.AnchoredPosition;
        if (MathF.Abs(position.Get(axis) - target) <= 0.01f) return;
        _content.AnchoredPosition = position.With(axis, target);
        _velocity = _velocity.With(axis, 0f);
        updateBounds();
    }

    /// <summary>
    /// Moves the content the least that brings <paramref name="item"/> (something inside the content)
    /// wholly into view, as someone scrolling to it would; nothing moves when it is in view already.
    /// </summary>
    public void Reveal(RectTransform item)
    {
        if (_content is null || _content.Parent is not { } space) return;
        Game.UI.ForceLayout();
        var view = Viewport.Rect;
        var v0 = Viewport.TransformPointTo(view.Min, space);
        var v1 = Viewport.TransformPointTo(view.Max, space);
        var r = item.Rect;
        var a = item.TransformPointTo(r.Min, space);
        var b = item.TransformPointTo(r.Max, space);
        var viewMin = Vector2.Min(v0, v1);
        var viewMax = Vector2.Max(v0, v1);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            if (max.Get(axis) > viewMax.Get(axis)) shift = shift.With(axis, viewMax.Get(axis) - max.Get(axis));
            if (min.Get(axis) + shift.Get(axis) < viewMin.Get(axis)) shift = shift.With(axis, viewMin.Get(axis) - min.Get(axis));
        }
        if (shift == Vector2.Zero) return;
        _content.AnchoredPosition += shift;
        _velocity = Vector2.Zero;
        updateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!mayScroll(eventData) || _content is null) return;
        updateBounds();
        // Measured from the press, so the content stays under the finger through the threshold.
        if (!Viewport.ScreenPointToLocal(eventData.PressPosition, out _pointerStart)) return;
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !mayScroll(eventData) || _content is null) return;
        if (!Viewport.ScreenPointToLocal(eventData.Position, out var cursor)) return;
        updateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        var offset = calculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= rubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= rubberDelta(offset.Y, _viewBounds.Height);
        }
        setContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Primary) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !_userScrolling || _content is null) return;
        updateBounds();
        var delta = eventData.ScrollDelta;
        // Turning the wheel away from the user shows what lies above (the content moves down).
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += calculateOffset(position - _content.AnchoredPosition);
        setContentPosition(position);
        _scrolling = true;
        eventData.Use();
    }

    protected internal override void Awake() => _ = SceneObject.GetOrAddRectTransform();

    protected internal override void OnEnable() => _hasPrevious = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (_content is null) return;
        var ui = Game.UI;
        if (ui.LayoutPending) ui.ForceLayout();
        updateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = calculateOffset(Vector2.Zero);
        if (!_userScrolling)
        {
            _velocity = Vector2.Zero;
        }
        else if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = _content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var speed = _velocity.Get(axis);
                var o = offset.Get(axis);
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    var smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                    var p = position.Get(axis);
                    position = position.With(axis, smoothDamp(p, p + o, ref speed, smoothTime, dt));
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    position = position.With(axis, position.Get(axis) + speed * dt);
                }
                else
                {
                    speed = 0f;
                }
                _velocity = _velocity.With(axis, speed);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = calculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            setContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        if (!_hasPrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds
            || _content.AnchoredPosition != _prevPosition)
        {
            updateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            updatePrevious();
        }
        _scrolling = false;
    }

    private bool mayScroll(PointerEventData eventData) =>
        eventData.Button == PointerButton.Primary && IsActiveAndEnabled && _userScrolling;

    private void setContentPosition(Vector2 position)
    {
        if (_content is null) return;
        var current = _content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        updateBounds();
    }

    private float normalized(int axis)
    {
        updateBounds();
        var content = _contentBounds.Size.Get(axis);
        var view = _viewBounds.Size.Get(axis);
        if (content <= view || MathF.Abs(content - view) < 1e-4f) return _viewBounds.Min.Get(axis) > _contentBounds.Min.Get(axis) ? 1f : 0f;
        return (_viewBounds.Min.Get(axis) - _contentBounds.Min.Get(axis)) / (content - view);
    }

    private void updateBounds()
    {
        var viewport = Viewport;
        _viewBounds = viewport.Rect;
        if (_content is null)
        {
            _contentBounds = default;
            return;
        }
        var rect = _content.Rect;
        var a = _content.TransformPointTo(rect.Min, viewport);
        var b = _content.TransformPointTo(rect.Max, viewport);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        // Content smaller than the view counts as the view's size, placed by its pivot, so it cannot be scrolled.
        var size = max - min;
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        var center = (min + max) * 0.5f;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = UIRect.FromMinMax(center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>How far the content must move to sit within its edges after moving by <paramref name="delta"/>.</summary>
    private Vector2 calculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private void updateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is not null)
        {
            _horizontalScrollbar.Size = _contentBounds.Width > 0f
                ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0f, 1f)
                : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.Size = _contentBounds.Height > 0f
                ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f)
                : 1f;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void updatePrevious()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrevious = true;
    }

    private static void link(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (field == value) return;
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        value?.OnValueChanged.AddListener(listener);
    }

    /// <summary>How far a drag past an edge moves the content: less and less the further it is pulled.</summary>
    private static float rubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target (the usual game-programming formula).</summary>
    private static float smoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
