/*
 * Reaches its value either through delegates or through a property and its target, depending on
 * which `SetUp` ran. The engine rents a node, sets it up, optionally gives it a start, and
 * registers it; `GoTo` then calls `Begin` once and `Apply` for each state shown. `Recycle` returns
 * it to the stack the engine rents from.
 */
namespace Korvo.Engine.Tweening;

/// <summary>Moves one value from a start to an end value over a pass, through an ease.</summary>
internal sealed class ValueTweenNode<T>(TweenEngine engine, Stack<ValueTweenNode<T>> pool) : TweenNode(engine)
    where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private TweenProperty<T>? _property;
    private object? _propertyTarget;
    private T _start;
    private T _end;
    private bool _hasStart;
    private float _duration;

    internal override double PassDuration => _duration;

    internal void SetUp(Func<T>? getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
    }

    internal void SetUp(object target, TweenProperty<T> property, T end, float duration)
    {
        _propertyTarget = target;
        _property = property;
        _end = end;
        _duration = duration;
        // Lets `Kill` and `IsTweening` find this tween, and stops it once the target is no longer
        // alive.
        Target = target;
    }

    internal void SetStart(T start)
    {
        _start = start;
        _hasStart = true;
    }

    protected override void Begin()
    {
        // A given start wins; the delegate form of `FromTo` has no getter to read.
        if (_hasStart) return;
        _start = _property is not null ? _property.Get(_propertyTarget!) : _getter!();
        _hasStart = true;
    }

    protected override void Apply(int pass, double within, bool atPassEnd)
    {
        var p = atPassEnd || _duration <= 0f ? 1f : (float)(within / _duration);
        // Odd passes run backwards: 0.5 s into a 2 s pass, p turns from 0.25 into 0.75.
        if (LoopType == LoopType.Yoyo && (pass & 1) == 1) p = 1f - p;
        var eased = Easing.Evaluate(Ease, p);
        // The ends are written as given, free of rounding.
        var value = eased == 1f ? _end : eased == 0f ? _start : TweenValues.Lerp(_start, _end, eased);
        if (_property is not null) _property.Set(_propertyTarget!, value);
        else _setter!(value);
    }

    internal override void Recycle()
    {
        ResetCommon();
        _getter = null;
        _setter = null;
        _property = null;
        _propertyTarget = null;
        _start = default;
        _end = default;
        // Left true, this would make the next `To` skip reading its start value.
        _hasStart = false;
        _duration = 0f;
        pool.Push(this);
    }
}
