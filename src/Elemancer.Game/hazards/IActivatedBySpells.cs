using Elemancer.Game.Spells;

namespace Elemancer.Game.Hazards;

/// <summary>A hazard that spells set off; its wind-up tell and the bot ask it which spells do.</summary>
public interface IActivatedBySpells
{
    /// <summary>Whether a touch of <paramref name="spell"/> would set the hazard off now.</summary>
    bool IsActivatedBy(ElementalProjectile spell);
}
