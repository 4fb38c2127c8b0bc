using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Spells;

/// <summary>
/// A held stream of water: it wets and damages every enemy inside it and pushes each one it touched back
/// along its facing until the mage lets go, even after the enemy has left the stream.
/// </summary>
public sealed class ContinuousWaterStreamProjectile : ContinuousElementalProjectile
{
    public float pushSpeed;

    private readonly List<StreamPush.Pushed> pushes = new(8);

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
            StreamPush.Begin(pushes, this, target, pushSpeed, double.PositiveInfinity, isDestroying);
        }

        base.OnHit(target);
    }

    // Each enemy touched is pushed until the stream is let go, then walks again.
    protected override void OnPhysicsStep() => StreamPush.Step(pushes, this, pushSpeed, isDestroying);

    // A push ends with the spell, as a routine of it would: the enemy is not restarted.
    protected override void OnDisabled() => pushes.Clear();

    protected override void OnDestroyed()
    {
        pushes.Clear();
        base.OnDestroyed();
    }
}
