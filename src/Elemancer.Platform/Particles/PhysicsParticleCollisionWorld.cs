using System.Numerics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Particles;

/// <summary>
/// Particle collisions against the engine's physics world: each particle's path of a step is a ray cast
/// that sees solid colliders only (particles pass through trigger volumes).
/// </summary>
public sealed class PhysicsParticleCollisionWorld : IParticleCollisionWorld
{
    private readonly PhysicsWorld physics;

    public PhysicsParticleCollisionWorld(PhysicsWorld physics)
    {
        this.physics = physics;
    }

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        hit = default;
        var path = to - from;
        float length = path.Length();
        if (!(length > 1e-6f) || !physics.CastRay(from, path / length, out var found, length, layerMask, TriggerHits.Ignore))
        {
            return false;
        }

        hit = new ParticleCollisionHit(found.Collider, found.Point, found.Normal);
        return true;
    }
}
