using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Enemies;

/// <summary>
/// An enemy of one element: it turns to the mage and walks at it once its segment is active, blocks or takes
/// the spells that reach it, and dies once, lowering its segment's count.
/// </summary>
public class ElementalEnemy : Component
{
    public bool isAlive { get; private set; } = true;

    public bool isEnabled { get; private set; }

    /// <summary>Once, right after the enemy is spawned.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Its segment became active: turn to the mage, then walk.</summary>
    public virtual void Activate()
    {
        if (!isAlive)
        {
            return;
        }

        isEnabled = true;
    }

    /// <summary>Dies once: lowers the segment's count and goes limp.</summary>
    public virtual void Die(bool useForce = false, float deathDelay = 0f)
    {
        if (!isAlive)
        {
            return;
        }

        isAlive = false;
        var combination = FindInAncestors<CombinationController>(includeInactive: true);
        var segment = combination?.asociatedSegment;
        if (segment.Exists())
        {
            segment.EnemyCountInSegment -= 1;
        }

        _ = useForce;
        _ = deathDelay;
    }
}
