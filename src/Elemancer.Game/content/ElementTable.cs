using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Content;

/// <summary>
/// Which spells each enemy shields against and which make it wet. Every enemy shields against its own
/// element and one more: fire against air (wind feeds a flame), water against fire (water puts it out), air
/// against earth (rocks cannot reach what floats) and earth against air (wind does not move a rock). Every
/// water spell that gets through wets its enemy, which is what lets the electric wires hurt it.
/// </summary>
public static class ElementTable
{
    /// <summary>The spells an enemy of <paramref name="enemyType"/> blocks.</summary>
    public static ElementalProjectile[] Blocks(Type enemyType, SpellTemplates spells)
    {
        ArgumentNullException.ThrowIfNull(spells);
        if (enemyType == typeof(FireEnemy))
        {
            return [.. spells.Fire, .. spells.Wind];
        }

        if (enemyType == typeof(WaterEnemy))
        {
            return [.. spells.Water, .. spells.Fire];
        }

        if (enemyType == typeof(AirEnemy))
        {
            return [.. spells.Wind, .. spells.Earth];
        }

        if (enemyType == typeof(EarthEnemy))
        {
            return [.. spells.Earth, .. spells.Wind];
        }

        throw new ArgumentException($"{enemyType.Name} is not one of the four element enemies", nameof(enemyType));
    }

    /// <summary>The spells that make an enemy of <paramref name="enemyType"/> wet: the water spells, unless it is of water itself.</summary>
    public static ElementalProjectile[] Wets(Type enemyType, SpellTemplates spells)
    {
        ArgumentNullException.ThrowIfNull(spells);
        return enemyType == typeof(WaterEnemy) ? [] : [.. spells.Water];
    }
}
