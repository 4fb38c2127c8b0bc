namespace Elemancer.Platform.UI;

/// <summary>Where a row of children sits along an axis of its container.</summary>
public enum UiRowAlign
{
    /// <summary>Left, or bottom.</summary>
    Start,
    Center,

    /// <summary>Right, or top.</summary>
    End,
}
