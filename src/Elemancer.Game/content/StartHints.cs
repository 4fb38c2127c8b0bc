using System.Text;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Content;

/// <summary>
/// The lines the start screen's hint label cycles through: how to play, then each foe's element rules read
/// from the enemy templates themselves (what it shields against, what soaks it), so new spells or foes
/// show up without anyone rewriting the hints.
/// </summary>
public static class StartHints
{
    public static string[] For(IReadOnlyList<ElementalEnemy> enemies)
    {
        ArgumentNullException.ThrowIfNull(enemies);
        var lines = new List<string> { "PICK A SPELL, THEN TAP A FOE", "CLEAR AN ISLAND TO GLIDE ON" };
        foreach (var enemy in enemies)
        {
            string foe = Words(TrimEnd(enemy.GetType().Name, "Enemy")) + " FOES";
            if (enemy.blockableList.Count > 0)
            {
                lines.Add(foe + " SHIELD AGAINST " + Spells(enemy.blockableList));
            }

            if (enemy.wettableList.Count > 0)
            {
                lines.Add(Spells(enemy.wettableList) + " SOAKS " + foe);
            }
        }

        return [.. lines];
    }

    /// <summary>"FIREBALL", "FIREBALL AND AIR", "A, B AND C".</summary>
    private static string Spells(List<ElementalProjectile> spells)
    {
        var names = new List<string>();
        foreach (var spell in spells)
        {
            if (spell is not null)
            {
                string name = Words(TrimEnd(spell.SceneObject.Name, "Projectile"));
                if (!names.Contains(name))
                {
                    names.Add(name);
                }
            }
        }

        return names.Count <= 1 ? string.Concat(names) : string.Join(", ", names[..^1]) + " AND " + names[^1];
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
