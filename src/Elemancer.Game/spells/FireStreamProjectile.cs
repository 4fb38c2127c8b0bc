using System.Numerics;

namespace Elemancer.Game.Spells;

/// <summary>A cone of flame from the hand: its collider burns every enemy it passes, once each.</summary>
public sealed class FireStreamProjectile : ParticleElementalProjectile
{
    public FireStreamProjectile()
    {
    }

    public override void Shoot(Vector3 hitPoint)
    {
        DetachAndFace(hitPoint);
        base.Shoot(hitPoint);
    }
}
