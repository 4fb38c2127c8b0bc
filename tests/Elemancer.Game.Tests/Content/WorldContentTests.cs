/*
 * Checks that WorldContent fills a library so that a level catalogue written in JSON can refer to
 * its contents. The library's Find and palette count are handed to the loader, which resolves the
 * names, and the library is then inspected directly.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class WorldContentTests
{
    [Fact]
    public void AddTo_RegistersLayoutsCombinationsAndSurroundings_SoACatalogueCanNameThem()
    {
        var library = new ContentLibrary();
        WorldContent.AddTo(library, SceneObject.CreateTemplate("Tutorial enemy").Add<FireEnemy>(), new SurroundingsMaterials());

        const string Json = """
            { "layouts": ["TutorialIslands", "LongIslandChain"], "combinations": ["TutorialSolo", "Solo", "QuartetMixed", "TrioSame"],
              "levels": [ { "layout": "TutorialIslands", "combinations": ["TutorialSolo", "Solo"], "palette": 0, "surroundings": 0 },
                          { "layout": "LongIslandChain", "combinations": ["Solo", "QuartetMixed", "TrioSame", "Solo"], "palette": 2, "surroundings": 3 } ] }
            """;
        // Names go through library.Find, so a layout or combination missing from the library could
        // not be resolved here.
        var catalogue = LevelCatalogueLoader.Parse(Json, "levels.json", library.Find, library.PaletteCount);

        Assert.Equal(2, catalogue.levels.Count);
        Assert.Equal(SurroundingsSets.Palletes().Count, library.PaletteCount);
        // Levels pick their surroundings by number, so the order counts as much as the names.
        Assert.Equal(["Meadow", "Autumn", "Snow", "Dusk"], library.Surroundings.Select(s => s.Name));
        // The library mixes several kinds of template under one set of names; a Level component is
        // what marks a layout.
        var layouts = library.Names.Where(n => library.Find(n)!.Get<Elemancer.Game.Flow.Level>() is not null).ToList();
        Assert.True(layouts.Count >= 12, $"only {layouts.Count} layouts");
        Assert.Contains(ShapedLayouts.GrandTour, layouts);
        Assert.NotNull(library.Find(Formations.SextetMixed));
    }
}
