using System.Numerics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.UI;

/// <summary>Tweens of UI rectangles.</summary>
public static class UiTweens
{
    /// <summary>
    /// Tweens the rectangle's <see cref="UiRect.Size"/> from its size at the start to <paramref name="to"/>.
    /// The tween is filed under the rectangle, so <see cref="Tween.KillAll"/> on it (or its object) stops it.
    /// </summary>
    public static Tween TweenSize(this UiRect rect, Vector2 to, float seconds) => Tween.Size(rect, to, seconds);
}
