using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>A palette picked per level: the mage's colour and glow.</summary>
public sealed class ColorPallete
{
    public ColorRgba PlayerColor = ColorRgba.White;
    public ColorRgba PlayerEmission = ColorRgba.Black;
}
