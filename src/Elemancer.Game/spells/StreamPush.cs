using System.Collections;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Spells;

/// <summary>The push of the water and air streams: the enemy is driven along the spell's facing for a while, then walks again.</summary>
internal static class StreamPush
{
    /// <summary>A timed routine for <paramref name="spell"/>; its first pass runs as soon as it is started.</summary>
    public static IEnumerator Push(ElementalProjectile spell, ElementalEnemy target, float pushSpeed)
    {
        target.StopMoving();
        double start = spell.Engine.Time.Time;
        while (spell.Engine.Time.Time - start < spell.recoveryTime)
        {
            // A destroyed enemy is not restarted.
            if (!target.Exists() || !target.rb.Exists())
            {
                yield break;
            }

            target.rb.Velocity = spell.Transform.Forward * pushSpeed;
            yield return Wait.NextPhysicsStep;
        }

        if (target.Exists() && target.isAlive)
        {
            target.StartMoving();
        }
    }
}
