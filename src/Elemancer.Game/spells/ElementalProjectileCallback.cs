using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Spells;

/// <summary>Passes the contacts of a trigger volume on a spell's child object to the spell.</summary>
public sealed class ElementalProjectileCallback : Component
{
    private ElementalProjectile? parentProjectile;

    protected override void OnCreated() => parentProjectile = FindInAncestors<ElementalProjectile>(includeInactive: true);

    protected override void OnTriggerEntered(Collider other) => parentProjectile?.HandleTriggerEnter(other);

    protected override void OnTriggerExited(Collider other) => parentProjectile?.HandleTriggerExit(other);
}
