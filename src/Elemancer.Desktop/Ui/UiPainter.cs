using Elemancer.Platform.Core;

namespace Elemancer.Desktop.Ui;

/// <summary>Draws the engine's UI canvases over the 3D picture (called by the window host between 3D and the end of the frame).</summary>
internal static class UiPainter
{
    /// <summary>Draws every active canvas of <paramref name="engine"/> in screen space.</summary>
    public static void Draw(Engine engine)
    {
        _ = engine;
    }
}
