namespace Elemancer.Platform.Particles;

/// <summary>What a particle does when it touches a collider.</summary>
public enum ParticleContactResponse
{
    Die,
    Bounce,
}
