namespace Elemancer.Platform.UI;

/// <summary>How much of an image's sprite a fill amount below 1 shows.</summary>
public enum UiFillMode
{
    /// <summary>The whole sprite, whatever the fill amount.</summary>
    None,

    /// <summary>A strip from the left edge (from the right with <see cref="UiImage.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>A pie sweep from twelve o'clock, clockwise (anticlockwise with <see cref="UiImage.FillFromEnd"/>).</summary>
    Radial,
}
