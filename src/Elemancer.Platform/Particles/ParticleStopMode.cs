namespace Elemancer.Platform.Particles;

public enum ParticleStopMode
{
    /// <summary>No new particles; the live ones play out.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}
