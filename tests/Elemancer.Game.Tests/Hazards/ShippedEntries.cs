using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>Entries of the shipped catalogue found by what they hold, so tests follow the catalogue as it grows.</summary>
internal static class ShippedEntries
{
    private static readonly Lazy<LevelData> Catalogue = new(() =>
        ContentBuilder.Build().LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "levels.json")));

    /// <summary>The first entry with every kind of hazard in its layout and combinations.</summary>
    public static int WithEveryHazard => First(entry => KindsOf(entry).IsSupersetOf(Enum.GetValues<HazardKind>()));

    /// <summary>The first entry whose second island's combination carries the wire that shocks every wet enemy.</summary>
    public static int WithAllShockingWireOnTheSecondIsland => First(entry =>
        entry.combinations.Count > 1 && Catalogue.Value.combinations[entry.combinations[1]].FindInDescendants<WireController>(includeInactive: true) is { hitAllEnemiesOnSecondHit: true });

    /// <summary>The first entry that starts with two enemies on an island with nothing on it that a spell sets off.</summary>
    public static int WithAPairOnABareFirstIsland => First(entry =>
    {
        var first = Catalogue.Value.combinations[entry.combinations[0]];
        var spawns = new List<EnemySpawner>();
        first.FindAllInDescendants(spawns, includeInactive: true);
        var island = Catalogue.Value.levelPlatforms[entry.levelPattern].FindInDescendants<PlatformHolder>(includeInactive: true)!;
        var setOff = new List<IActivatedBySpells>();
        island.SceneObject.FindAllInDescendants(setOff, includeInactive: true);
        first.FindAllInDescendants(setOff, includeInactive: true);
        return spawns.Count == 2 && setOff.Count == 0;
    });

    /// <summary>The kinds of hazard an entry's layout and combinations hold, by the names their roots carry.</summary>
    public static HashSet<HazardKind> KindsOf(LevelType entry)
    {
        var kinds = new HashSet<HazardKind>();
        Collect(Catalogue.Value.levelPlatforms[entry.levelPattern], kinds);
        foreach (int combination in entry.combinations)
        {
            Collect(Catalogue.Value.combinations[combination], kinds);
        }

        return kinds;
    }

    private static void Collect(SceneObject obj, HashSet<HazardKind> kinds)
    {
        if (Enum.TryParse<HazardKind>(obj.Name, out var kind))
        {
            kinds.Add(kind);
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Collect(obj.Transform.GetChild(i).SceneObject, kinds);
        }
    }

    private static int First(Func<LevelType, bool> holds)
    {
        var levels = Catalogue.Value.levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (holds(levels[i]))
            {
                return i;
            }
        }

        throw new InvalidOperationException("no entry of the shipped catalogue holds what this test needs");
    }
}
