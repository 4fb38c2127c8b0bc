using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Verify;

/// <summary>
/// Notes which spells a run casts. A spell can start a while after its cast (the fireball gathers first),
/// when another spell may be selected already, so the spell that started is found among the live ones.
/// </summary>
internal sealed class SpellRecorder(Engine engine)
{
    private readonly HashSet<ElementalProjectile> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<ElementalProjectile> live = [];

    /// <summary>Spell template names in order of first cast.</summary>
    public List<string> Names { get; } = [];

    public void SpellStarted()
    {
        engine.FindAll(live);
        foreach (var spell in live)
        {
            if (seen.Add(spell) && !Names.Contains(spell.Name))
            {
                Names.Add(spell.Name);
            }
        }
    }
}
