/*
 * Shapes tween progress with stateless curves: Evaluate pins the ends, then picks a formula by
 * Ease, leaving only the four-arc bounce to a helper.
 */
namespace Elemancer.Platform.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to 0..1 (overshooting curves leave the range in between).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: at t = 0.5 BackIn gives about -0.088 and BackOut
    /// about 1.088.
    /// </summary>
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Out-of-range progress is pinned here, so each curve starts at exactly 0 and ends at
        // exactly 1 without rounding error; NaN passes both tests and comes out as NaN.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.QuadraticIn:
                return t * t;
            case Ease.QuadraticInOut:
                // Two mirrored halves that meet at 0.5 when t = 0.5.
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.CubicIn:
                return t * t * t;
            case Ease.CubicOut:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.CubicInOut:
                {
                    float u = 1f - t;
                    return t < 0.5f ? 4f * t * t * t : 1f - (4f * u * u * u);
                }

            case Ease.SineIn:
                return 1f - float.Cos(t * float.Pi * 0.5f);
            case Ease.SineOut:
                return float.Sin(t * float.Pi * 0.5f);
            case Ease.SineInOut:
                return 0.5f * (1f - float.Cos(t * float.Pi));
            case Ease.BackIn:
                return t * t * (((Overshoot + 1f) * t) - Overshoot);
            case Ease.BackOut:
                {
                    float u = t - 1f;
                    return 1f + (u * u * (((Overshoot + 1f) * u) + Overshoot));
                }

            case Ease.BounceOut:
                return BounceOut(t);
            // QuadraticOut lands here, as does any undefined Ease value.
            default:
                {
                    float u = 1f - t;
                    return 1f - (u * u);
                }
        }
    }

    private static float BounceOut(float t)
    {
        // n equals d squared, so the first arc reaches 1 exactly when t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Shifting t to the arc's middle puts its low point, 0.75, there; half a width of
            // 0.5/d adds 0.25, so neighbouring arcs join at 1.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
