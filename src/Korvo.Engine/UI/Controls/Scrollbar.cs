using System.Numerics;
using Korvo.Engine.Input;

namespace Korvo.Engine.UI;

/// <summary>
/// A bar whose handle covers <see cref="Size"/> of its area and sits at <see cref="Value"/> (0 to 1) along it;
/// dragging the handle moves the value, and a press on the bar beside the handle moves it by one handle's
/// size towards the press. A scroll view keeps a linked scrollbar in step with its content, and follows it
/// when the user moves it. <see cref="NumberOfSteps"/> above 1 makes the value snap to that many steps.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _handleRect;
    private Vector2 _offset;
    private bool _dragging;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get
        {
            var v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => set(value, notify: true);
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_size == value) return;
            _size = value;
            updateVisuals();
        }
    }

    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            set(_value, notify: true);
            updateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            updateVisuals();
        }
    }

    /// <summary>The handle; its parent is the area it moves in.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            updateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!mayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (_handleRect is null || _handleRect.ContainsScreenPoint(eventData.Position)) return;
        // A press beside the handle pages towards the press.
        var area = _handleRect.Parent;
        if (area is null || !_handleRect.ScreenPointToLocal(eventData.Position, out var inHandle)) return;
        var axis = Slider.AxisOf(_direction);
        var towardsEnd = inHandle.Get(axis) > 0f;
        if (Slider.IsReverse(_direction)) towardsEnd = !towardsEnd;
        Value = Math.Clamp(_value + (towardsEnd ? _size : -_size), 0f, 1f);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!mayDrag(eventData) || _handleRect is null) return;
        _dragging = true;
        _offset = Vector2.Zero;
        if (_handleRect.ContainsScreenPoint(eventData.PressPosition) && _handleRect.ScreenPointToLocal(eventData.PressPosition, out var inHandle))
        {
            _offset = inHandle - _handleRect.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !mayDrag(eventData) || _handleRect?.Parent is not { } area) return;
        if (!area.ScreenPointToLocal(eventData.Position, out var local)) return;
        var axis = Slider.AxisOf(_direction);
        var rect = area.Rect;
        var remaining = rect.Size.Get(axis) * (1f - _size);
        if (remaining <= 0f) return;
        // Where the handle's lower corner would be, from the area's lower corner.
        var corner = (local - _offset).Get(axis) - rect.Min.Get(axis) - rect.Size.Get(axis) * _size * 0.5f;
        var t = Math.Clamp(corner / remaining, 0f, 1f);
        Value = Slider.IsReverse(_direction) ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        updateVisuals();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        base.OnDisable();
    }

    private bool mayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Primary;

    private void set(float value, bool notify)
    {
        var before = Value;
        _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var after = Value;
        updateVisuals();
        if (notify && after != before) OnValueChanged.Invoke(after);
    }

    private void updateVisuals()
    {
        if (_handleRect is null) return;
        var axis = Slider.AxisOf(_direction);
        var movement = Value * (1f - _size);
        float from, to;
        if (Slider.IsReverse(_direction))
        {
            from = 1f - movement - _size;
            to = 1f - movement;
        }
        else
        {
            from = movement;
            to = movement + _size;
        }
        _handleRect.AnchorMin = Vector2.Zero.With(axis, from);
        _handleRect.AnchorMax = Vector2.One.With(axis, to);
    }
}
