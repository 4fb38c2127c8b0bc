using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Flow;

/// <summary>A trigger volume around a platform: an enemy whose collider leaves it has fallen off and dies.</summary>
public sealed class SegmentPlatformTrigger : Component
{
    protected override void OnTriggerExited(Collider other)
    {
        if (!other.HasTag(Constants.EnemyTag))
        {
            return;
        }

        var enemy = other.FindInAncestors<ElementalEnemy>(includeInactive: true);
        if (enemy.Exists())
        {
            enemy.Die(useForce: false, deathDelay: 0f);
        }
    }
}
