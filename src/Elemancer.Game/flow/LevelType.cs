using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>One entry of the level catalogue: a layout, one combination per segment, a palette, a surroundings set, the spells it offers, and which enemies come and how fast they walk.</summary>
public sealed class LevelType
{
    /// <summary>Index into <see cref="LevelData.levelPlatforms"/>.</summary>
    public int levelPattern;

    /// <summary>One index into <see cref="LevelData.combinations"/> per segment of the layout, in segment order.</summary>
    public List<int> combinations = [];

    /// <summary>Palette handed to the palette manager.</summary>
    public int palleteId;

    /// <summary>Surroundings index, taken modulo the number of surroundings sets.</summary>
    public int envID;

    /// <summary>Names of the spells the level offers, or null for every spell the mage has.</summary>
    public List<string>? spells;

    /// <summary>Names of the enemy types the level's combinations draw from, or null for every type of the game data.</summary>
    public List<string>? enemies;

    /// <summary>Scales the game data's walking-speed range for this level's enemies (1: as drawn).</summary>
    public float enemySpeedScale = 1f;

    /// <summary>The types of <paramref name="all"/> this level's combinations draw from: those it names, in its order, or all of them.</summary>
    public ElementalEnemy[] EnemyTypesFrom(ElementalEnemy[] all)
    {
        ArgumentNullException.ThrowIfNull(all);
        if (enemies is null)
        {
            return all;
        }

        var named = new List<ElementalEnemy>(enemies.Count);
        foreach (string name in enemies)
        {
            int found = Array.FindIndex(all, e => e.Exists() && e.Name == name);
            if (found >= 0)
            {
                named.Add(all[found]);
            }
        }

        return [.. named];
    }

    /// <summary>True when the level lets the mage cast <paramref name="spellName"/>.</summary>
    public bool Offers(string spellName) => spells is null || spells.Contains(spellName);
}
