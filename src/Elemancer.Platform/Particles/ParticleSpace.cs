namespace Elemancer.Platform.Particles;

/// <summary>Where live particles live: in the system's own axes (they follow it) or in the world (they stay behind).</summary>
public enum ParticleSpace
{
    Local,
    World,
}
