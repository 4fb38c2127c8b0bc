using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Spells;

/// <summary>
/// The earth rocks: a line of rocks that rise from the ground along the cast direction. The collider follows
/// the ground; at an edge or a step too high it stops, and no rock is laid where there is no ground. A hit
/// throws the enemy up (and along the world's forward axis when authored so).
/// </summary>
public sealed class EarthProjectile : ParticleElementalProjectile
{
    /// <summary>Size of the velocity change a hit gives the enemy.</summary>
    public float ThrowForce;
    public bool canThrowForward;
    public float forwardDirMult;

    /// <summary>The rocks, born where the collider is and laid on the ground once.</summary>
    public ParticleSystem? rockParticles;
    public float upRaycastOffset = 100f;
    public float raycastLength = 120f;
    public int groundLayerMask;
    public float maxAllowedHeightDelta;

    private int activeParticles;

    // One buffer for laying rocks, shared by the earth spells of a thread: it is filled and written back
    // within one frame hook, so nothing of one spell's rocks stays in it.
    [ThreadStatic]
    private static Particle[]? rockBuffer;

    public EarthProjectile()
    {
    }

    /// <summary>Rocks laid on the ground so far.</summary>
    public int LaidRocks => activeParticles;

    public override void Shoot(Vector3 hitPoint)
    {
        Transform.SetParent(null, keepWorldPose: true);
        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
        {
            var position = Transform.Position;
            position.Y = scenes.GetCurrentSegment().Transform.Position.Y;
            Transform.Position = position;
        }

        var look = hitPoint - Transform.Position;
        if (look.LengthSquared() > 1e-12f)
        {
            float yaw = Rotations.ToEuler(Rotations.LookRotation(look, Rotations.Up)).Y;
            Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        }

        // The shared buffer for laying the rocks grows before the first rock, as large as the rocks can get.
        if (rockParticles is not null && (rockBuffer?.Length ?? 0) < rockParticles.MaxParticles)
        {
            rockBuffer = new Particle[rockParticles.MaxParticles];
        }

        base.Shoot(hitPoint);
        FixParticleCollider(true);
    }

    protected override void OnFrame()
    {
        FixParticles();
        FixParticleCollider(false);
    }

    /// <summary>Keeps the collider on the ground under it; ground lost or a step too high stops the spell.</summary>
    private void FixParticleCollider(bool forcedUpdate)
    {
        if ((!particleColliderCanMove && !forcedUpdate) || particleCollider is null)
        {
            return;
        }

        // The object is where the last step or the last fix put the body.
        var colliderTransform = particleCollider.Transform;
        var position = colliderTransform.Position;
        if (PhysicsQueries.CastRay(position + (Rotations.Up * upRaycastOffset), -Rotations.Up, out var hit, raycastLength, groundLayerMask, TriggerHits.Ignore)
            && (float.Abs(hit.Point.Y - position.Y) < maxAllowedHeightDelta || forcedUpdate))
        {
            // Only a real change of height is written: moving the body to where it is would still wake the physics.
            if (position.Y != hit.Point.Y)
            {
                position.Y = hit.Point.Y;
                colliderTransform.Position = position;
            }

            return;
        }

        Stop();
    }

    /// <summary>Lays every rock born since the last frame on the ground below it, turned to the ground's slope.</summary>
    private void FixParticles()
    {
        if (rockParticles is null || rockParticles.ParticleCount == 0 || !particleColliderCanMove)
        {
            return;
        }

        int count = rockParticles.ParticleCount;
        var buffer = rockBuffer;
        if (buffer is null || buffer.Length < count)
        {
            rockBuffer = buffer = new Particle[Math.Max(count, (buffer?.Length ?? 0) * 2)];
        }

        count = rockParticles.GetParticles(buffer);
        for (int i = activeParticles; i < count; i++)
        {
            ref var rock = ref buffer[i];
            var world = rockParticles.ToWorld(rock.Position);
            if (!PhysicsQueries.CastRay(world + (Rotations.Up * upRaycastOffset), -Rotations.Up, out var hit, raycastLength, groundLayerMask, TriggerHits.Ignore))
            {
                // Only laid rocks are kept: a rock born past the edge would hang in the air.
                Stop();
                break;
            }

            activeParticles++;

            rock.Position = rockParticles.FromWorld(hit.Point);
            var forward = Rotations.Forward * rock.Rotation;
            var onGround = forward.LengthSquared() > 0f ? Rotations.LookRotation(forward, hit.Normal) : Quaternion.Identity;
            rock.Rotation3D = Rotations.ToEuler(Rotations.FromEuler(rock.Rotation3D) * onGround);
        }

        rockParticles.SetParticles(buffer, count);
    }

    private void Stop()
    {
        particleSystem?.Stop(withChildren: true, ParticleStopMode.StopEmitting);
        if (rockParticles is not null)
        {
            rockParticles.MaxParticles = activeParticles;
        }

        particleColliderCanMove = false;
    }

    protected override void OnHit(ElementalEnemy target)
    {
        if (!target.CanDefend(this) && target.rb is not null)
        {
            var d = canThrowForward ? Rotations.Up + (forwardDirMult * Rotations.Forward) : Rotations.Up;
            target.rb.ChangeVelocity(ThrowForce * d);
        }

        base.OnHit(target);
    }
}
