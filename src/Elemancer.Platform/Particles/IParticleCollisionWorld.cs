using System.Numerics;

namespace Elemancer.Platform.Particles;

/// <summary>
/// What particle collisions ask of the physics world. Systems with collisions on use the engine service
/// <c>engine.SetService&lt;IParticleCollisionWorld&gt;(...)</c> when one is set, else the engine's physics
/// world through <see cref="PhysicsParticleCollisionWorld"/>.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// The first solid (non-trigger) collider on a layer of <paramref name="layerMask"/> that the segment from
    /// <paramref name="from"/> to <paramref name="to"/> (world points) meets, or false when there is none.
    /// </summary>
    bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit);
}
