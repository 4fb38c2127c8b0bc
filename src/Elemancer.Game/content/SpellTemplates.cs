using Elemancer.Game.Spells;

namespace Elemancer.Game.Content;

/// <summary>One built set of spell templates; <see cref="All"/> is in the order of the spell buttons.</summary>
public sealed record SpellTemplates(FireballProjectile Fireball, AirProjectile Air)
{
    /// <summary>The spell buttons have room for nine; the other spell kinds come later.</summary>
    public const int ButtonSlots = 9;

    public IReadOnlyList<ElementalProjectile> All => [Fireball, Air];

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
