using System.Collections;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Spells;

/// <summary>
/// A held stream of water: it wets and damages every enemy inside it and pushes each one it touched back
/// along its facing until the mage lets go, even after the enemy has left the stream.
/// </summary>
public sealed class ContinuousWaterStreamProjectile : ContinuousElementalProjectile
{
    public float pushSpeed;

    public ContinuousWaterStreamProjectile()
    {
    }

    /// <summary>Faces the point and stays on the cast point, so it follows the mage.</summary>
    public override void Shoot(Vector3 hitPoint)
    {
        Transform.LookAt(hitPoint, Rotations.Up);
        base.Shoot(hitPoint);
    }

    public override void Stop() => base.Stop();

    protected override void OnHit(ElementalEnemy target)
    {
        if (!target.CanDefend(this))
        {
            StartRoutine(ApplyForce(target));
        }

        base.OnHit(target);
    }

    private IEnumerator ApplyForce(ElementalEnemy target)
    {
        if (target.CanDefend(this))
        {
            yield break;
        }

        target.StopMoving();
        while (true)
        {
            if (isDestroying)
            {
                if (target.Exists() && target.isAlive)
                {
                    target.StartMoving();
                }

                yield break;
            }

            if (!target.Exists() || !target.rb.Exists())
            {
                yield break;
            }

            target.rb.Velocity = Transform.Forward * pushSpeed;
            yield return Wait.NextPhysicsStep;
        }
    }
}
