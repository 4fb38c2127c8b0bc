using System.Numerics;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Spells;

/// <summary>A stream from the hand (air or water) that pushes every enemy it passes back along its facing.</summary>
public abstract class StreamPushProjectile : ParticleElementalProjectile
{
    /// <summary>Speed of the push; it lasts the spell's recovery time.</summary>
    public float pushSpeed;

    private readonly List<StreamPush.Pushed> pushes = new(8);

    public override void Shoot(Vector3 hitPoint)
    {
        DetachAndFace(hitPoint);
        base.Shoot(hitPoint);
    }

    protected override void OnHit(ElementalEnemy target)
    {
        if (!target.CanDefend(this))
        {
            StreamPush.Begin(pushes, this, target, pushSpeed, recoveryTime, stopping: false);
        }

        base.OnHit(target);
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        StreamPush.Step(pushes, this, pushSpeed, stopping: false);
    }

    // A push ends with the spell, as a routine of it would: the enemy is not restarted.
    protected override void OnDisabled() => pushes.Clear();

    protected override void OnDestroyed()
    {
        pushes.Clear();
        base.OnDestroyed();
    }
}
