/*
 * Interpolates between two values of a generic type by testing it against six known types and
 * reinterpreting the arguments in place, which avoids boxing. `TweenEngine` checks `IsSupported`
 * before it rents a node, and `ValueTweenNode` calls `Lerp` whenever the eased position is neither
 * 0 nor 1. The two type lists must agree: a type added only to `IsSupported` would give a tween
 * that throws, and is stopped, at its first in-between value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tweening;

/// <summary>The value types tweens can interpolate. The type tests fold away per instantiation.</summary>
internal static class TweenValues
{
    public static bool IsSupported<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(double) || typeof(T) == typeof(Vector2) ||
        typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color);

    /// <summary>Straight interpolation; <paramref name="t"/> may leave 0..1 (back and bounce curves overshoot).</summary>
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        // `Unsafe.As` rereads the same bytes without any check, so each cast is valid only inside
        // its matching type test. From 10 to 20 with t = 1.1, r is 10 + 10 * 1.1 = 21.
        if (typeof(T) == typeof(float))
        {
            var x = Unsafe.As<T, float>(ref a);
            var r = x + (Unsafe.As<T, float>(ref b) - x) * t;
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(double))
        {
            var x = Unsafe.As<T, double>(ref a);
            var r = x + (Unsafe.As<T, double>(ref b) - x) * t;
            return Unsafe.As<double, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var x = Unsafe.As<T, Vector2>(ref a);
            var r = x + (Unsafe.As<T, Vector2>(ref b) - x) * t;
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var x = Unsafe.As<T, Vector3>(ref a);
            var r = x + (Unsafe.As<T, Vector3>(ref b) - x) * t;
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var x = Unsafe.As<T, Vector4>(ref a);
            var r = x + (Unsafe.As<T, Vector4>(ref b) - x) * t;
            return Unsafe.As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            var r = Color.Lerp(Unsafe.As<T, Color>(ref a), Unsafe.As<T, Color>(ref b), t);
            return Unsafe.As<Color, T>(ref r);
        }
        throw new NotSupportedException($"Tweens cannot interpolate {typeof(T).Name}.");
    }
}
