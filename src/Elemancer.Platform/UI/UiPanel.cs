using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>A filled rounded rectangle, the background of screens, bars and buttons.</summary>
public sealed class UiPanel : UiElement
{
    /// <summary>Corner radius in canvas units (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; } = 40f;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Vector4 OutlineColor { get; set; } = new(0.1f, 0.1f, 0.15f, 1f);
}
