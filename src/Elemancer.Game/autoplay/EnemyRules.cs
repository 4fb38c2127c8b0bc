using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// The rules of the foes as a player learns them (the start screen's hints, the element table): what an
/// enemy of each element shields against, what makes it wet and how much it takes to fell one. They are
/// read from the enemy types of the game data, never from the enemy in front of the bot.
/// </summary>
internal static class EnemyRules
{
    /// <summary>True when an enemy of <paramref name="kind"/> shields against <paramref name="spell"/>.</summary>
    public static bool Blocks(Type kind, ElementalProjectile spell) =>
        TypeOf(kind) is { } type && type.blockableList.Exists(s => s.Exists() && s.GetType() == spell.GetType());

    /// <summary>True when <paramref name="spell"/> makes an enemy of <paramref name="kind"/> wet.</summary>
    public static bool Wets(Type kind, ElementalProjectile spell) =>
        TypeOf(kind) is { } type && type.wettableList.Exists(s => s.Exists() && s.GetType() == spell.GetType());

    /// <summary>The health an enemy of <paramref name="kind"/> starts with; a blow of this much fells it.</summary>
    public static float FullHealth(Type kind) => TypeOf(kind)?.health ?? 100f;

    private static ElementalEnemy? TypeOf(Type kind)
    {
        var types = GameManager.Instance?.gameData?.enemyTypeTemplates;
        if (types is null)
        {
            return null;
        }

        foreach (var type in types)
        {
            if (type.Exists() && type.GetType() == kind)
            {
                return type;
            }
        }

        return null;
    }
}
