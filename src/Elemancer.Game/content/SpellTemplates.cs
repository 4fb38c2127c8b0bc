using Elemancer.Game.Spells;

namespace Elemancer.Game.Content;

/// <summary>One built set of spell templates; <see cref="All"/> is in the order of the spell buttons.</summary>
public sealed record SpellTemplates(
    FireballProjectile Fireball,
    AirProjectile Air,
    WaterProjectile WaterBubble,
    EarthProjectile EarthRocks,
    FireStreamProjectile FireStream,
    WaterStreamProjectile WaterStream,
    AirStreamProjectile AirStream,
    ContinuousFireStreamProjectile HeldFire,
    ContinuousWaterStreamProjectile HeldWater)
{
    /// <summary>The spell buttons have room for nine, one per spell kind.</summary>
    public const int ButtonSlots = 9;

    public IReadOnlyList<ElementalProjectile> All => [Fireball, Air, WaterBubble, EarthRocks, FireStream, WaterStream, AirStream, HeldFire, HeldWater];

    /// <summary>The spells that make an enemy wet when it does not block them.</summary>
    public IReadOnlyList<ElementalProjectile> Water => [WaterBubble, WaterStream, HeldWater];

    public IReadOnlyList<ElementalProjectile> Fire => [Fireball, FireStream, HeldFire];

    public IReadOnlyList<ElementalProjectile> Wind => [Air, AirStream];

    public IReadOnlyList<ElementalProjectile> Earth => [EarthRocks];

    public ElementalProjectile? ByName(string name)
    {
        foreach (var spell in All)
        {
            if (spell.Name == name)
            {
                return spell;
            }
        }

        return null;
    }
}
