namespace Elemancer.Platform.UI;

/// <summary>How a canvas turns its reference resolution into screen pixels.</summary>
public enum UiScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    Unscaled,

    /// <summary>The whole reference area fits the window (the smaller of the two ratios); the spare length
    /// along the other axis widens the canvas, so a portrait layout stays whole in a landscape window.</summary>
    Fit,

    /// <summary>The reference area covers the window (the larger ratio); parts along one axis may fall outside.</summary>
    Cover,
}
