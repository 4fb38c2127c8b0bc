using System.Numerics;

namespace Elemancer.Platform.Particles;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (its own axes for local
/// simulation, the world for world simulation); rotations are in degrees.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>3D rotation as Euler angles in degrees (used by mesh particles).</summary>
    public Vector3 Rotation3D;

    /// <summary>Rotation of a billboard about the view axis, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second added to <see cref="Rotation"/>.</summary>
    public float AngularVelocity;

    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Vector4 StartColor;

    /// <summary>Size now (start size times the size-over-life factor); refreshed every step.</summary>
    public float Size;

    /// <summary>Colour now (start colour times the colour-over-life factor); refreshed every step.</summary>
    public Vector4 Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => StartLifetime <= 0f ? 1f : 1f - (RemainingLifetime / StartLifetime);
}
