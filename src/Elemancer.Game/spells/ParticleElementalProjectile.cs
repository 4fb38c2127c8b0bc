using System.Numerics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Spells;

/// <summary>
/// A spell that stays where it was cast and shows itself with its particle system, while an invisible trigger
/// body, the particle collider, travels forward through the effect and registers the hits. The spell ends when
/// its particle system has finished.
/// </summary>
public class ParticleElementalProjectile : ElementalProjectile
{
    /// <summary>The moving trigger body; it carries a trigger volume and an <see cref="ElementalProjectileCallback"/>.</summary>
    protected internal PhysicsBody? particleCollider;

    /// <summary>Seconds from the launch until the collider starts to move.</summary>
    protected internal float shootDelay;

    protected internal float shootSpeed;

    /// <summary>Distance from the spell at which the collider stops (and stays a live trigger).</summary>
    protected internal float maxShootDistance;

    protected bool particleColliderCanMove;

    protected ParticleElementalProjectile()
    {
    }

    /// <summary>True while the collider may travel.</summary>
    public bool ColliderCanMove => particleColliderCanMove;

    /// <summary>The moving trigger body.</summary>
    public PhysicsBody? ParticleCollider => particleCollider;

    public override void Shoot(Vector3 hitPoint)
    {
        base.Shoot(hitPoint);
        if (particleSystem is not null)
        {
            particleSystem.StopAction = ParticleStopAction.Destroy;
        }

        if (particleCollider is not null)
        {
            particleCollider.Transform.Position = Transform.Position;
        }

        CallLater(nameof(ActivateParticleCollider), shootDelay);
    }

    protected void ActivateParticleCollider() => particleColliderCanMove = true;

    protected override void OnPhysicsStep()
    {
        if (particleCollider is null)
        {
            return;
        }

        bool travels = particleColliderCanMove && Vector3.Distance(Transform.Position, particleCollider.Position) < maxShootDistance;
        particleCollider.Velocity = travels ? Transform.Forward * shootSpeed : Vector3.Zero;
    }

    /// <summary>The launch of the spells that aim at the point: leave the cast point where it is and face the point.</summary>
    protected void DetachAndFace(Vector3 hitPoint)
    {
        Transform.SetParent(null, keepWorldPose: true);
        Transform.LookAt(hitPoint, Platform.Mathematics.Rotations.Up);
    }
}
