namespace Elemancer.Platform.UI;

/// <summary>Where a label's lines sit across its rectangle (they are always centred vertically).</summary>
public enum UiTextAlign
{
    Left,
    Center,
    Right,
}
