using System.Numerics;
using Korvo.Engine.Input;

namespace Korvo.Engine.UI;

/// <summary>The way a slider or scrollbar grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked) picked by pressing
/// and dragging along the slider. The fill's anchors stretch from the start to the value and the handle's
/// anchors sit at the value. A press on the handle keeps the grip where it was taken; a press elsewhere jumps
/// there. <see cref="DragBegan"/> is raised when a usable slider is pressed, <see cref="DragEnded"/> when that
/// press is released, and <see cref="OnValueChanged"/> with every change of value in between (or by code).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _offset;
    private bool _dragging;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The slider was pressed (the pointer event of the press).</summary>
    public UIEvent<PointerEventData> DragBegan { get; } = new();

    /// <summary>The press that began a drag was released.</summary>
    public UIEvent DragEnded { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            if (_minValue == value) return;
            _minValue = value;
            set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value) return;
            _maxValue = value;
            set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? roundWhole(_value) : _value;
        set => set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value; its parent is the area the pointer is measured against.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>True between a press that began a drag and its release.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!mayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _dragging = true;
        DragBegan.Invoke(eventData);
        _offset = Vector2.Zero;
        if (_handleRect is not null && _handleRect.ContainsScreenPoint(eventData.Position)
            && _handleRect.ScreenPointToLocal(eventData.Position, out var inHandle))
        {
            _offset = inHandle;
        }
        else
        {
            updateDrag(eventData);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!_dragging) return;
        _dragging = false;
        DragEnded.Invoke();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !mayDrag(eventData)) return;
        updateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        set(_value, notify: false);
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        base.OnDisable();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        var axis = AxisOf(_direction);
        var n = NormalizedValue;
        var reverse = IsReverse(_direction);
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) min = min.With(axis, 1f - n);
            else max = max.With(axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            var at = reverse ? 1f - n : n;
            _handleRect.AnchorMin = Vector2.Zero.With(axis, at);
            _handleRect.AnchorMax = Vector2.One.With(axis, at);
        }
    }

    private bool mayDrag(PointerEventData eventData) =>
        IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Primary;

    private void updateDrag(PointerEventData eventData)
    {
        var area = (_handleRect ?? _fillRect)?.Parent;
        if (area is null || !area.ScreenPointToLocal(eventData.Position, out var local)) return;
        var axis = AxisOf(_direction);
        var rect = area.Rect;
        var length = rect.Size.Get(axis);
        if (length <= 0f) return;
        var t = Math.Clamp(((local - _offset).Get(axis) - rect.Min.Get(axis)) / length, 0f, 1f);
        NormalizedValue = IsReverse(_direction) ? 1f - t : t;
    }

    private void set(float value, bool notify)
    {
        var clamped = _minValue <= _maxValue ? Math.Clamp(value, _minValue, _maxValue) : Math.Clamp(value, _maxValue, _minValue);
        if (float.IsNaN(clamped)) clamped = _minValue;
        if (_wholeNumbers) clamped = roundWhole(clamped);
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(clamped);
    }

    // Halves go up, as people count: 12.5 seconds shows as 13.
    private static float roundWhole(float value) => MathF.Round(value, MidpointRounding.AwayFromZero);

    internal static int AxisOf(SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    internal static bool IsReverse(SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}
