using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Spells;

/// <summary>A held stream of flame: it burns every enemy inside it for as long as the mage holds it.</summary>
public sealed class ContinuousFireStreamProjectile : ContinuousElementalProjectile
{
    public ContinuousFireStreamProjectile()
    {
    }

    /// <summary>Faces the point and stays on the cast point, so it follows the mage.</summary>
    public override void Shoot(Vector3 hitPoint)
    {
        Transform.LookAt(hitPoint, Rotations.Up);
        base.Shoot(hitPoint);
    }
}
