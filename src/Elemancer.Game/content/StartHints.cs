using System.Text;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Content;

/// <summary>
/// The lines the start screen's hint label cycles through: how to play, then each foe's element rules read
/// from the enemy templates themselves (what it shields against, what soaks it), so new spells or foes
/// show up without anyone rewriting the hints. Spells are named by their element where they have one, to
/// keep a line short: "FIRE FOES SHIELD AGAINST FIRE AND AIR SPELLS".
/// </summary>
public static class StartHints
{
    public static string[] For(IReadOnlyList<ElementalEnemy> enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        var elements = new List<string>();
        foreach (var enemy in enemies)
        {
            elements.Add(ElementOf(enemy));
        }

        var lines = new List<string> { "PICK A SPELL, THEN TAP A FOE", "CLEAR AN ISLAND TO GLIDE ON" };
        foreach (var enemy in enemies)
        {
            string foe = ElementOf(enemy) + " FOES";
            if (enemy.blockableList.Count > 0)
            {
                lines.Add(foe + " SHIELD AGAINST " + Spells(enemy.blockableList, elements));
            }

            if (enemy.wettableList.Count > 0)
            {
                lines.Add(Spells(enemy.wettableList, elements) + " SOAK " + foe);
            }
        }

        return [.. lines];
    }

    private static string ElementOf(ElementalEnemy enemy) => Words(TrimEnd(enemy.GetType().Name, "Enemy"));

    /// <summary>"FIRE SPELLS", "FIRE AND AIR SPELLS", "A, B AND C SPELLS", one name per element.</summary>
    private static string Spells(List<ElementalProjectile> spells, List<string> elements)
    {
        var names = new List<string>();
        foreach (var spell in spells)
        {
            if (spell is null)
            {
                continue;
            }

            string name = Words(TrimEnd(spell.SceneObject.Name, "Projectile"));
            if (name.StartsWith("CONTINUOUS ", StringComparison.Ordinal))
            {
                name = name["CONTINUOUS ".Length..];
            }

            foreach (var element in elements)
            {
                if (name.StartsWith(element, StringComparison.Ordinal))
                {
                    name = element;
                    break;
                }
            }

            if (!names.Contains(name))
            {
                names.Add(name);
            }
        }

        string list = names.Count <= 1 ? string.Concat(names) : string.Join(", ", names[..^1]) + " AND " + names[^1];
        return list + " SPELLS";
    }

    private static string TrimEnd(string name, string suffix) =>
        name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;

    /// <summary>"WaterBubble" → "WATER BUBBLE".</summary>
    private static string Words(string camel)
    {
        var text = new StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            if (i > 0 && char.IsUpper(camel[i]) && !char.IsUpper(camel[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(char.ToUpperInvariant(camel[i]));
        }

        return text.ToString();
    }
}
