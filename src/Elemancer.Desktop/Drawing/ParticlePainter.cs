using Elemancer.Platform.Core;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>Draws the live particles of every particle system (called by the window host inside its 3D pass).</summary>
internal static class ParticlePainter
{
    public static void Draw(Engine engine, Camera3D camera)
    {
        _ = engine;
        _ = camera;
    }
}
