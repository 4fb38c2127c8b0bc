namespace Elemancer.Platform.UI;

/// <summary>Shows a sprite over its rectangle, optionally only a part of it by a fill amount (bars, cooldowns).</summary>
public sealed class UiImage : UiElement
{
    private float fillAmount = 1f;

    /// <summary>The picture; with none the rectangle is filled with <see cref="UiElement.Color"/>.</summary>
    public UiSprite? Sprite { get; set; }

    public UiFillMode FillMode { get; set; }

    /// <summary>Fraction shown, from 0 to 1; values outside (and NaN, as 0) are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right edge, or anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; } = true;
}
