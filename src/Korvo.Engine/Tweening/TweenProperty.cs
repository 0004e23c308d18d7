namespace Korvo.Engine.Tweening;

/// <summary>
/// A value that tweens can read and write on any target of one type. Kept in a static field and
/// built from static lambdas, it lets a tween be created without allocating a closure.
/// </summary>
public abstract class TweenProperty<T> where T : struct
{
    private protected TweenProperty() { }

    internal abstract Type TargetType { get; }

    internal abstract T Get(object target);

    internal abstract void Set(object target, T value);
}

/// <inheritdoc cref="TweenProperty{T}"/>
public sealed class TweenProperty<TTarget, T>(Func<TTarget, T> getter, Action<TTarget, T> setter) : TweenProperty<T>
    where TTarget : class
    where T : struct
{
    private readonly Func<TTarget, T> _getter = getter ?? throw new ArgumentNullException(nameof(getter));
    private readonly Action<TTarget, T> _setter = setter ?? throw new ArgumentNullException(nameof(setter));

    internal override Type TargetType => typeof(TTarget);

    internal override T Get(object target) => _getter((TTarget)target);

    internal override void Set(object target, T value) => _setter((TTarget)target, value);
}
