/*
 * Groups one enemy template per element and looks one up by name through a linear walk.
 */
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Content;

/// <summary>One built set of the four enemy templates.</summary>
public sealed record EnemyTemplates(FireEnemy Fire, WaterEnemy Water, AirEnemy Air, EarthEnemy Earth)
{
    public IReadOnlyList<ElementalEnemy> All => [Fire, Water, Air, Earth];

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown name gives null.
    /// </summary>
    public ElementalEnemy? ByName(string name)
    {
        foreach (var enemy in All)
        {
            if (enemy.Name == name)
            {
                return enemy;
            }
        }

        return null;
    }
}
