/*
 * Turns a tween's linear progress, 0 to 1, into the eased fraction that Tween.Advance hands to
 * Apply. Backward yoyo legs pass 1 - progress and so retrace the same curve. The back and elastic
 * curves leave the 0 to 1 range, so a lerp must extrapolate to show them.
 */
namespace Pebblegrove.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutSine,
    OutBack,
    InBack,
    OutBounce,
    OutElastic,
}

public static class Easing
{
    /// <summary>The standard overshoot of the back curves.</summary>
    public const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2 - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = t - 1;
                return u * u * u + 1;
            }
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutBack:
            {
                var u = t - 1;
                return u * u * ((Overshoot + 1) * u + Overshoot) + 1;
            }
            case Ease.InBack:
                // Negative until t passes about 0.63 (1.70158 / 2.70158).
                return t * t * ((Overshoot + 1) * t - Overshoot);
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.OutElastic:
                // At t = 1 the formula gives about 1.0005, so the ends are returned as they are.
                if (t <= 0 || t >= 1)
                    return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
        {
            // Measures t from the arc's low point, 0.75; 0.5 / d to either side adds 0.25, meeting
            // the neighbouring arcs at 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
