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

    // A combination with nobody in it: no spawn point, no enemy of its own.
    private static readonly SceneObject Nobody = MakeEmptyCombination();

    private static SceneObject? Find(string name) => name == Nobody.Name ? Nobody : Library.Value.Find(name);

    private static Elemancer.Game.Flow.LevelData Parse(string json, List<string>? warnings = null) =>
        LevelCatalogueLoader.Parse(json, "levels.json", Find, Library.Value.PaletteCount, [.. Library.Value.Surroundings.Select(s => s.Name)], warnings);

    private static SceneObject MakeEmptyCombination()
    {
        var root = SceneObject.CreateTemplate("Nobody");
        root.Add<Elemancer.Game.Flow.CombinationController>();
        return root;
    }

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
    public void ShippedCatalogue_LoadsAgainstTheGamesContent_WithNoWarnings()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "levels.json");
        var warnings = new List<string>();
        var data = Library.Value.LoadCatalogue(path, warnings);
        Assert.Empty(warnings);
        Assert.True(data.levels.Count >= 8);
        Assert.Equal(10, data.environmentChangeInteval);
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
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "palette": 4 } ] }""", "levels.json: levels[0].palette: 4 is not below the number of palettes (4)")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo", "Solo"] } ] }""", "levels.json: levels[0].combinations[2]: layout \"TwinIslands\" has 2 segments, so there is no segment 2 for \"Solo\"")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo", "Nobody"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Nobody"] } ] }""", "levels.json: levels[0].combinations[1]: \"Nobody\" has an empty spawn list")]
    [InlineData("""{ "layouts": ["NarrowBridge"], "combinations": ["Solo", "QuartetSame"], "levels": [ { "layout": "NarrowBridge", "combinations": ["Solo", "QuartetSame", "Solo"] } ] }""", "levels.json: levels[0].combinations[1]: spawn point 0 of \"QuartetSame\" is off the ground of segment 1 of \"NarrowBridge\"")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": "Moon" } ] }""", "levels.json: levels[0].surroundings: \"Moon\" is not a surroundings set (the sets are Meadow, Autumn, Snow, Dusk)")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": true } ] }""", "levels.json: levels[0].surroundings: must be a whole number")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": -1 } ] }""", "levels.json: levels[0].surroundings: must be at least 0, not -1")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "palette": "blue" } ] }""", "levels.json: levels[0].palette: must be a whole number")]
    [InlineData("""{ "layouts": ["TutorialIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TutorialIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: levels[0].combinations[0]: segment 0 of \"TutorialIslands\" is a tutorial segment")]
    public void BrokenCatalogue_StopsWithTheFileEntryAndField(string json, string expectedStart)
    {
        var error = Assert.Throws<CatalogueException>(() => Parse(json));
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "level": [], "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: level: unknown field, ignored")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surrounding": 2 } ] }""", "levels.json: levels[0].surrounding: unknown field, ignored")]
    [InlineData("""{ "layouts": ["TwinIslands", "IslandChain"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: layouts[1]: \"IslandChain\" is used by no entry")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo", "PairSame"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"] } ] }""", "levels.json: combinations[1]: \"PairSame\" is used by no entry")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": 5 } ] }""", "levels.json: levels[0].surroundings: 5 is past the 4 surroundings sets and wraps around to Autumn")]
    public void SuspiciousCatalogue_LoadsWithAWarningNamingTheField(string json, string expectedStart)
    {
        var warnings = new List<string>();
        var data = Parse(json, warnings);

        Assert.Single(data.levels);
        var warning = Assert.Single(warnings);
        Assert.StartsWith(expectedStart, warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"Meadow\"", 0)]
    [InlineData("\"Dusk\"", 3)]
    [InlineData("2", 2)]
    public void Surroundings_AreNamedOrNumbered(string value, int expected)
    {
        var warnings = new List<string>();
        var data = Parse($$"""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": {{value}} } ] }""", warnings);
        Assert.Equal(expected, data.levels[0].envID);
        Assert.Empty(warnings);
    }

    [Fact]
    public void MissingFile_IsACatalogueError()
    {
        var path = Path.Combine(Path.GetTempPath(), "elemancer-no-such-" + Guid.NewGuid().ToString("N"), "levels.json");
        var error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(path));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
}
