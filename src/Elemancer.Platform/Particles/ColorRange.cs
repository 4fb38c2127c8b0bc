using System.Numerics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Particles;

/// <summary>A start colour (RGBA, 0 to 1) of new particles: a constant, or a uniform blend between two colours.</summary>
public readonly record struct ColorRange(Vector4 First, Vector4 Second)
{
    public static ColorRange Constant(Vector4 color) => new(color, color);

    public static ColorRange Between(Vector4 first, Vector4 second) => new(first, second);

    public static ColorRange Constant(ColorRgba color) => Constant(color.ToVector4());

    public static ColorRange Between(ColorRgba first, ColorRgba second) => new(first.ToVector4(), second.ToVector4());

    internal Vector4 Sample(ref ParticleRandom random) => First == Second ? First : Vector4.Lerp(First, Second, random.NextFloat());
}
