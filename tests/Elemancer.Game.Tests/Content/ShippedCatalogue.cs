using Elemancer.Game.Content;
using Elemancer.Game.Flow;

namespace Elemancer.Game.Tests.Content;

/// <summary>Entries of the shipped catalogue found by what they offer, so tests follow the catalogue as it grows.</summary>
internal static class ShippedCatalogue
{
    private static readonly Lazy<LevelData> Catalogue = new(() =>
        ContentBuilder.Build().LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "levels.json")));

    /// <summary>The first entry that offers all nine spells.</summary>
    public static int EntryOfferingEverySpell =>
        Catalogue.Value.levels.FindIndex(e => e.spells is null) is >= 0 and var found ? found : throw new InvalidOperationException("no entry of the shipped catalogue offers every spell");
}
