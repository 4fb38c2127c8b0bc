using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// Something the interface shows on its object's <see cref="UiRect"/>: a panel, an image or a label.
/// Elements that take pointer hits are found by hit tests and so block taps on the scene behind them.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Tint in RGBA from 0 to 1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether hit tests find this element (and a tap on it stays with the interface).</summary>
    public bool TakesPointerHits { get; set; } = true;

    /// <summary>The layout node on the same object (null until one is added).</summary>
    public UiRect? Rect => SceneObject.Get<UiRect>();

    /// <summary>Whether a screen point (pixels, y up) lies on this element's rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => Rect?.ContainsScreenPoint(screenPoint) ?? false;
}
