using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Player;

namespace Elemancer.Game.Autoplay;

/// <summary>The bot's choices: which spell to use on an enemy, where to aim, how long to wait after a cast.</summary>
internal static class AutoplayTactics
{
    /// <summary>Index of the first of the mage's spells the enemy does not block (-1: keep the current one).</summary>
    public static int ChooseSpell(PlayerController player, ElementalEnemy target)
    {
        var spells = player.allowedAttacks;
        if (player.currentProjectile is { } current && !target.CanDefend(current))
        {
            return -1;
        }

        for (int i = 0; i < spells.Count; i++)
        {
            if (spells[i] is { } spell && !target.CanDefend(spell))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A point on the enemy's body, a little above its feet.</summary>
    public static Vector3 AimPoint(ElementalEnemy target) => target.Transform.Position + new Vector3(0f, 0.8f, 0f);

    public static double PauseAfterCast(PlayerController player)
    {
        _ = player;
        return 0.6;
    }
}
