using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Hazards;

/// <summary>How hazards tell a spell's collider from everything else that touches them, and find its spell.</summary>
public static class SpellContact
{
    /// <summary>The collider's own object, or its direct parent, is tagged "Projectile".</summary>
    public static bool IsSpell(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.HasTag(Constants.ProjectileTag))
        {
            return true;
        }

        var parent = obj.Transform.Parent;
        return parent is not null && parent.SceneObject.HasTag(Constants.ProjectileTag);
    }

    /// <summary>The spell on the collider's object or its nearest ancestor.</summary>
    public static ElementalProjectile? FindSpell(Collider other) => other.SceneObject.FindInAncestors<ElementalProjectile>(includeInactive: true);
}
