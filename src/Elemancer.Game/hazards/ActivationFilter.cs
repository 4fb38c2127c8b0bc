using Elemancer.Game.Spells;

namespace Elemancer.Game.Hazards;

/// <summary>
/// Which spells set a hazard off: its authored spell templates, turned into their exact classes. As for the
/// enemies' lists, two templates of one class are one kind and a subclass never matches its base.
/// </summary>
public static class ActivationFilter
{
    /// <summary>Appends the exact class of every template to <paramref name="kinds"/>, in order.</summary>
    public static void AppendKinds(List<ElementalProjectile> templates, List<Type> kinds)
    {
        foreach (var template in templates)
        {
            if (template is not null)
            {
                kinds.Add(template.GetType());
            }
        }
    }

    public static bool IsActivationKind(List<Type> kinds, ElementalProjectile? spell) => spell is not null && kinds.Contains(spell.GetType());
}
