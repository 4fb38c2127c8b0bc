/*
 * Casts a particle's path as a ray and repacks the collider, point and normal found as a particle
 * hit.
 */
using System.Numerics;
using Elemancer.Platform.Particles;

namespace Elemancer.Platform.Physics;

/// <summary>Answers particle systems' collision questions from the physics world (solid colliders only).</summary>
internal sealed class ParticleCollisionQueries(PhysicsWorld world) : IParticleCollisionWorld
{
    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        hit = default;
        var path = to - from;
        float length = path.Length();
        // Negating the comparison also catches a NaN length, so such a path, like a near-zero one,
        // misses without a cast.
        if (!(length > 1e-7f) || !world.CastRay(from, path, out var found, length, layerMask, TriggerHits.Ignore))
        {
            return false;
        }

        hit = new ParticleCollisionHit(found.Collider, found.Point, found.Normal);
        return true;
    }
}
