/*
 * Blends two values of one type by an eased fraction, in stateless structs that ValueTween takes
 * as a type argument and calls statically, with no instance or delegate.
 */
using System.Numerics;

namespace Elemancer.Platform.Tweening;

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Interpolate(float from, float to, float t) => from + ((to - from) * t);
}

/// <summary>
/// Subtracting as double keeps far-apart ends from overflowing int; 0 to 5 at 0.5 gives 2.5,
/// written as 3.
/// </summary>
internal readonly struct IntMath : ITweenMath<int>
{
    // Counters read as whole numbers, rounded the way people round.
    public static int Interpolate(int from, int to, float t) => (int)Math.Round(from + (((double)to - from) * t), MidpointRounding.AwayFromZero);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);
}
