using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>Where the shaken picture goes on the window while the vibration stand-in shakes it.</summary>
internal static class ShakeFrame
{
    /// <summary>
    /// The window rectangle (raylib's y down) the picture is drawn into for a shake of <paramref name="shake"/>
    /// pixels (game y up): moved by the shake and grown by <paramref name="margin"/> on every side, so a shake
    /// of up to that size never bares the window's edge.
    /// </summary>
    public static Rectangle Cover(Vector2 shake, int width, int height, float margin) =>
        new(shake.X - margin, -shake.Y - margin, width + (2f * margin), height + (2f * margin));
}
