using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Ui;

/// <summary>RGBA floats of the UI model to raylib's bytes.</summary>
internal static class UiColors
{
    public static Color ToColor(Vector4 c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W * alpha, 0f, 1f) * 255f + 0.5f));
}
