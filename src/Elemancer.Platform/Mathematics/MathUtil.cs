/*
 * Clamps, interpolates, steps and damps scalars, and is the base for the rotation and vector
 * helpers. Repeat wraps a value, ShortestAngle uses it to find the signed turn, and
 * StepTowardsAngle takes a bounded step along that turn. DampTowards remembers nothing between
 * calls: the caller owns the velocity and must pass the same variable back each step.
 */
namespace Elemancer.Platform.Mathematics;

/// <summary>Scalar helpers in the game's units (degrees for angles).</summary>
public static class MathUtil
{
    public const float Deg2Rad = float.Pi / 180f;
    public const float Rad2Deg = 180f / float.Pi;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Ends closer than Epsilon give 0, which avoids dividing by zero. The ends may descend: from
    /// 10 to 0, the value 4 gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => float.Abs(b - a) < Epsilon ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// The distance test prevents overshoot: 9 toward 10 by 3 gives 10, not 12.
    /// </summary>
    public static float StepTowards(float current, float target, float maxDelta) =>
        float.Abs(target - current) <= maxDelta ? target : current + (float.Sign(target - current) * maxDelta);

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - (float.Floor(t / length) * length), 0f, length);

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in degrees (-180, 180].</summary>
    public static float ShortestAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which becomes
        // -20 below.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    public static float StepTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = ShortestAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        // The result is not wrapped: from 350 toward 10 by at most 15 gives 365.
        return StepTowards(current, current + delta, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // This cubic is flat at both ends, so motion eases in and out; t = 0.25 becomes 0.15625.
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }

    /// <summary>Critically damped spring toward a target (the camera rig's follow).</summary>
    public static float DampTowards(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The floor keeps the division below finite when smoothTime is zero or negative.
        smoothTime = float.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap rational approximation of e^-x, equal to 1 at x = 0.
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Speed is limited by springing toward a nearer target; the real one stays in originalTo
        // for the overshoot test.
        target = current - change;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        // The two tests agree only when the step has reached or crossed the real target from the
        // side it began on, so the output snaps to it.
        if ((originalTo - current > 0f) == (output > originalTo))
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }

        return output;
    }

    /// <summary>
    /// The tolerance scales with the larger magnitude but is at least 0.000008, so values near zero
    /// can still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        float.Abs(b - a) < float.Max(1e-6f * float.Max(float.Abs(a), float.Abs(b)), 1e-6f * 8f);
}
