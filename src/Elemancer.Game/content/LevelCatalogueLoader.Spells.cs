using System.Text.Json;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Game.Content;

public static partial class LevelCatalogueLoader
{
    /// <summary>
    /// An entry's optional <c>"spells"</c>: the names of the spell templates the level offers (the others' buttons
    /// are hidden). Every enemy the level can bring, a drawn type or its layout's tutorial enemy, must have
    /// an offered spell it does not block, or the level could not be won. Absent: every spell is offered.
    /// <paramref name="enemyTypes"/> are the types this entry's combinations draw from.
    /// </summary>
    private static List<string>? ReadSpells(JsonElement entry, string where, string file, Func<string, SceneObject?> findTemplate, SceneObject layout, IReadOnlyList<ElementalEnemy>? enemyTypes)
    {
        if (!entry.TryGetProperty("spells", out var list))
        {
            return null;
        }

        string field = $"{where}.spells";
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(file, field, "must be a list of spell names");
        }

        if (list.GetArrayLength() > MaxTemplates)
        {
            throw Fail(file, field, $"names {list.GetArrayLength()} spells; at most {MaxTemplates} are read");
        }

        var names = new List<string>();
        var offered = new List<ElementalProjectile>();
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string at = $"{field}[{i}]";
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Fail(file, at, "must be a spell name");
            }

            string name = item.GetString()!;
            if (name.Length > MaxNameLength)
            {
                throw Fail(file, at, $"{SafeText.Quote(name)} is longer than {MaxNameLength} characters; no spell has such a name");
            }

            var spell = Resolve(findTemplate, name, file, at).Get<ElementalProjectile>()
                ?? throw Fail(file, at, $"template {SafeText.Quote(name)} is not a spell");
            if (names.Contains(name))
            {
                throw Fail(file, at, $"{SafeText.Quote(name)} is offered twice");
            }

            names.Add(name);
            offered.Add(spell);
            i++;
        }

        if (names.Count == 0)
        {
            throw Fail(file, field, "must offer at least one spell (leave it out to offer them all)");
        }

        foreach (var enemy in EnemiesMet(layout, enemyTypes))
        {
            if (offered.TrueForAll(spell => Blocks(enemy, spell)))
            {
                throw Fail(file, field, $"{SafeText.Quote(enemy.Name)} blocks every spell offered, so the level could not be won");
            }
        }

        return names;
    }

    /// <summary>
    /// An entry's optional <c>"enemies"</c>: the names of the enemy types its combinations draw from (the
    /// first levels bring the elements in one by one). Absent: every type.
    /// </summary>
    private static List<string>? ReadEnemies(JsonElement entry, string where, string file, IReadOnlyList<ElementalEnemy>? enemyTypes)
    {
        if (!entry.TryGetProperty("enemies", out var list))
        {
            return null;
        }

        string field = $"{where}.enemies";
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(file, field, "must be a list of enemy type names");
        }

        if (list.GetArrayLength() > MaxTemplates)
        {
            throw Fail(file, field, $"names {list.GetArrayLength()} enemy types; at most {MaxTemplates} are read");
        }

        var known = (enemyTypes ?? []).Where(e => e.Exists()).Select(e => e.Name).ToList();
        string types = known.Count == 0 ? "the game has none" : "the types are " + string.Join(", ", known);
        var names = new List<string>();
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string at = $"{field}[{i}]";
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Fail(file, at, "must be an enemy type name");
            }

            string name = item.GetString()!;
            if (!known.Contains(name))
            {
                throw Fail(file, at, $"{SafeText.Quote(name.Length > MaxNameLength ? name[..MaxNameLength] : name)} is not an enemy type ({types})");
            }

            if (names.Contains(name))
            {
                throw Fail(file, at, $"{SafeText.Quote(name)} is named twice");
            }

            names.Add(name);
            i++;
        }

        if (names.Count == 0)
        {
            throw Fail(file, field, "must name at least one enemy type (leave it out to bring them all)");
        }

        return names;
    }

    private static IEnumerable<ElementalEnemy> EnemiesMet(SceneObject layout, IReadOnlyList<ElementalEnemy>? enemyTypes)
    {
        var segments = new List<TutorialSegmentController>();
        layout.FindAllInDescendants(segments);
        foreach (var segment in segments)
        {
            if (segment.enemyTemplate is { } tutorialEnemy && IsActiveInTemplate(segment.SceneObject))
            {
                yield return tutorialEnemy;
            }
        }

        foreach (var enemy in enemyTypes ?? [])
        {
            yield return enemy;
        }
    }

    // A template's kind lists are not built yet: compare the listed spells' classes, as the enemy will.
    private static bool Blocks(ElementalEnemy enemy, ElementalProjectile spell) =>
        enemy.blockableList.Exists(blocked => blocked.GetType() == spell.GetType());
}
