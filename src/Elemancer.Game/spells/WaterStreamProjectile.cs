using System.Numerics;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Spells;

/// <summary>A jet of water from the hand: it pushes every enemy it passes back along its facing, and wets it.</summary>
public sealed class WaterStreamProjectile : ParticleElementalProjectile
{
    /// <summary>Speed of the push; it lasts the spell's recovery time.</summary>
    public float pushSpeed;

    public WaterStreamProjectile()
    {
    }

    public override void Shoot(Vector3 hitPoint)
    {
        DetachAndFace(hitPoint);
        base.Shoot(hitPoint);
    }

    protected override void OnHit(ElementalEnemy target)
    {
        if (!target.CanDefend(this))
        {
            StartRoutine(StreamPush.Push(this, target, pushSpeed));
        }

        base.OnHit(target);
    }
}
