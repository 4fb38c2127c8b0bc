namespace Elemancer.Platform.Tweening;

/// <summary>How a tween's progress is shaped over its duration; <see cref="QuadraticOut"/> unless a tween says otherwise.</summary>
public enum Ease
{
    QuadraticOut = 0,
    Linear,
    QuadraticIn,
    QuadraticInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    SineIn,
    SineOut,
    SineInOut,
    BackIn,
    BackOut,
    BounceOut,
}
