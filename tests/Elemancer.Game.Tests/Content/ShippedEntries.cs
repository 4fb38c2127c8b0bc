using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

/// <summary>
/// Finds entries of the shipped catalogue by what they hold, so tests that play a real level keep finding
/// theirs when levels are added or moved.
/// </summary>
internal static class ShippedEntries
{
    private static readonly Lazy<(ContentLibrary Library, LevelData Catalogue)> Loaded = new(() =>
    {
        var library = ContentBuilder.Build();
        return (library, library.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "levels.json")));
    });

    public static LevelData Catalogue => Loaded.Value.Catalogue;

    /// <summary>The first entry that offers all nine spells.</summary>
    public static int EverySpell => First(e => e.spells is null, "offers every spell");

    /// <summary>The first entry whose level holds a hazard of every kind.</summary>
    public static int EveryHazardKind => First(e => Enum.GetValues<HazardKind>().All(HazardKinds(e).Contains), "holds every kind of hazard");

    /// <summary>The first entry on <paramref name="layout"/> whose combinations begin with <paramref name="combinations"/>.</summary>
    public static int On(string layout, params string[] combinations) => First(
        e => Catalogue.levelPlatforms[e.levelPattern].Name == layout && e.combinations.Select(c => Catalogue.combinations[c].Name).Take(combinations.Length).SequenceEqual(combinations),
        $"is on {layout} with {string.Join("+", combinations)} first");

    /// <summary>The kinds of hazard an entry's level holds: each hazard's root is named after its kind.</summary>
    public static HashSet<HazardKind> HazardKinds(LevelType entry)
    {
        var kinds = new HashSet<HazardKind>();
        foreach (var root in entry.combinations.Select(c => Catalogue.combinations[c]).Prepend(Catalogue.levelPlatforms[entry.levelPattern]))
        {
            Collect(root.Transform, kinds);
        }

        return kinds;
    }

    private static void Collect(Transform at, HashSet<HazardKind> kinds)
    {
        if (Enum.TryParse<HazardKind>(at.SceneObject.Name, out var kind))
        {
            kinds.Add(kind);
        }

        for (int i = 0; i < at.ChildCount; i++)
        {
            Collect(at.GetChild(i), kinds);
        }
    }

    private static int First(Func<LevelType, bool> matches, string what)
    {
        int found = Catalogue.levels.FindIndex(e => matches(e));
        return found >= 0 ? found : throw new InvalidOperationException($"no entry of the shipped catalogue {what}");
    }
}
