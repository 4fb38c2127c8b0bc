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
        WorldContent.AddTo(library, SceneObject.CreateTemplate("Tutorial enemy").Add<ElementalEnemy>(), new SurroundingsMaterials());

        const string Json = """
            { "layouts": ["TutorialIslands", "LongIslandChain"], "combinations": ["TutorialSolo", "Solo", "QuartetMixed", "TrioSame"],
              "levels": [ { "layout": "TutorialIslands", "combinations": ["TutorialSolo", "Solo"], "palette": 0, "surroundings": 0 },
                          { "layout": "LongIslandChain", "combinations": ["Solo", "QuartetMixed", "TrioSame", "Solo"], "palette": 2, "surroundings": 3 } ] }
            """;
        var catalogue = LevelCatalogueLoader.Parse(Json, "levels.json", library.Find, library.PaletteCount);

        Assert.Equal(2, catalogue.levels.Count);
        Assert.Equal(3, library.PaletteCount);
        Assert.True(library.Surroundings.Count >= 2);
        Assert.Equal(5, library.Names.Count(n => library.Find(n)!.Get<Elemancer.Game.Flow.Level>() is not null));
    }
}
