namespace Korvo.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>The smooth-step polynomial 3t² − 2t³.</summary>
    SmoothStep,
}

/// <summary>The easing curves: each maps linear progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    // The overshoot of the back curves (about 10 % past the end).
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * cube(1f - t),
            Ease.InBack => t * t * ((BACK + 1f) * t - BACK),
            Ease.OutBack => 1f + (BACK + 1f) * cube(t - 1f) + BACK * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f
                ? 2f * t * t * ((BACK_IN_OUT + 1f) * 2f * t - BACK_IN_OUT)
                : 1f + 2f * (t - 1f) * (t - 1f) * ((BACK_IN_OUT + 1f) * 2f * (t - 1f) + BACK_IN_OUT),
            Ease.InBounce => 1f - outBounce(1f - t),
            Ease.OutBounce => outBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - outBounce(1f - 2f * t)) / 2f : (1f + outBounce(2f * t - 1f)) / 2f,
            Ease.SmoothStep => t * t * (3f - 2f * t),
            _ => t,
        };
    }

    private static float cube(float v) => v * v * v;

    // Four parabolic arcs of falling heights: the last hop lands exactly on 1.
    private static float outBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
