using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class CatalogueLoaderTests
{
    private const string Good = """
        {
          "layouts": ["TutorialIslands", "TwinIslands"],
          "combinations": ["TutorialSolo", "Solo", "PairSame"],
          "levels": [
            { "layout": "TutorialIslands", "combinations": ["TutorialSolo", "Solo"], "palette": 0, "surroundings": 0 },
            { "layout": "TwinIslands", "combinations": ["Solo", "PairSame"], "palette": 2, "surroundings": 5 }
          ]
        }
        """;

    private static readonly Lazy<ContentLibrary> Library = new(() =>
    {
        var library = new ContentLibrary();
        WorldContent.AddTo(library, SceneObject.CreateTemplate("TutorialEnemy").Add<FireEnemy>());
        return library;
    });

    private static readonly Lazy<ContentLibrary> GameContent = new(() => ContentBuilder.Build());

    private static Elemancer.Game.Flow.LevelData Parse(string json) =>
        LevelCatalogueLoader.Parse(json, "levels.json", Library.Value.Find, Library.Value.PaletteCount);

    [Fact]
    public void GoodCatalogue_TurnsNamesIntoIndices()
    {
        var data = Parse(Good);
        Assert.Equal(2, data.levelPlatforms.Count);
        Assert.Equal(2, data.levels.Count);
        Assert.Equal(1, data.levels[1].levelPattern);
        Assert.Equal([1, 2], data.levels[1].combinations);
        Assert.Equal(2, data.levels[1].palleteId);
        Assert.Equal(5, data.levels[1].envID);
        Assert.Equal(10, data.environmentChangeInteval);
    }

    [Fact]
    public void ShippedCatalogue_LoadsAgainstTheGamesContent()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "levels.json");
        var data = GameContent.Value.LoadCatalogue(path);
        Assert.True(data.levels.Count >= 8);
        Assert.Equal(0, data.levels[0].levelPattern);
        Assert.NotNull(data.levelPlatforms[0].FindInDescendants<Elemancer.Game.Flow.TutorialSegmentController>());
    }

    [Theory]
    [InlineData("{", "levels.json: not valid JSON")]
    [InlineData("[]", "levels.json: (top level): must be an object")]
    [InlineData("""{ "layouts": ["Nowhere"], "combinations": ["Solo"], "levels": [] }""", "levels.json: layouts[0]: no template is named \"Nowhere\"")]
    [InlineData("""{ "layouts": ["Solo"], "combinations": ["Solo"], "levels": [] }""", "levels.json: layouts[0]: template \"Solo\" has no Level on its root")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["TwinIslands"], "levels": [] }""", "levels.json: combinations[0]: template \"TwinIslands\" has no CombinationController")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [] }""", "levels.json: levels: must hold at least one entry")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TutorialIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: levels[0].layout: \"TutorialIslands\" is not in the layouts list")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo"] } ] }""", "levels.json: levels[0].combinations: layout \"TwinIslands\" has 2 segments but 1 combinations are given")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Trio"] } ] }""", "levels.json: levels[0].combinations[1]: \"Trio\" is not in the combinations list")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "palette": 3 } ] }""", "levels.json: levels[0].palette: 3 is not below the number of palettes (3)")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": -1 } ] }""", "levels.json: levels[0].surroundings: must be at least 0, not -1")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "palette": "blue" } ] }""", "levels.json: levels[0].palette: must be a whole number")]
    [InlineData("""{ "layouts": ["TutorialIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TutorialIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: levels[0].combinations[0]: segment 0 of \"TutorialIslands\" is a tutorial segment")]
    public void BrokenCatalogue_StopsWithTheFileEntryAndField(string json, string expectedStart)
    {
        var error = Assert.Throws<CatalogueException>(() => Parse(json));
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFile_IsACatalogueError()
    {
        var path = Path.Combine(Path.GetTempPath(), "elemancer-no-such-" + Guid.NewGuid().ToString("N"), "levels.json");
        var error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(path));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
}
