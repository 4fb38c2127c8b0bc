namespace Elemancer.Platform.Tweening;

/// <summary>Interpolation for one kind of tweened value.</summary>
internal interface ITweenMath<T>
{
    static abstract T Interpolate(T from, T to, float t);
}
