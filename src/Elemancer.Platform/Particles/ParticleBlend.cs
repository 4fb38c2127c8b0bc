namespace Elemancer.Platform.Particles;

public enum ParticleBlend
{
    /// <summary>Colours mix by opacity (smoke, water, dust).</summary>
    Alpha,

    /// <summary>Colours add up to white where particles overlap (fire, sparks, glow).</summary>
    Additive,
}
