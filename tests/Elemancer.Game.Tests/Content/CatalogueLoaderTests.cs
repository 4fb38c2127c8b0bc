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

    public static TheoryData<string, string, string> OversizedCatalogues() => new()
    {
        { "a name past the length cap", $$"""{ "layouts": ["{{new string('T', 5000)}}"], "combinations": ["Solo"], "levels": [] }""", "levels.json: layouts[0]: \"TTTT" },
        { "more entries than the cap", $$"""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [{{string.Join(",", Enumerable.Repeat("""{ "layout": "TwinIslands", "combinations": ["Solo", "Solo"] }""", LevelCatalogueLoader.MaxEntries + 1))}}] }""", "levels.json: levels: holds 10001 entries; at most 10000" },
        { "more templates than the cap", $$"""{ "layouts": [{{string.Join(",", Enumerable.Repeat("\"TwinIslands\"", LevelCatalogueLoader.MaxTemplates + 1))}}], "combinations": ["Solo"], "levels": [] }""", "levels.json: layouts: names 1001 templates; at most 1000" },
    };

    [Theory]
    [MemberData(nameof(OversizedCatalogues))]
    public void OversizedCatalogue_IsRefusedWithTheFileAndField(string what, string json, string expectedStart)
    {
        var error = Assert.Throws<CatalogueException>(() => Parse(json));
        Assert.True(error.Message.StartsWith(expectedStart, StringComparison.Ordinal), $"{what}: {error.Message[..Math.Min(200, error.Message.Length)]}");
        Assert.True(error.Message.Length < 400, $"{what}: the message should be short, was {error.Message.Length} characters");
    }

    [Theory]
    [InlineData("\\u001b[2J\\u001b]0;owned\\u0007Trio", "\"\\u001b[2J\\u001b]0;owned\\u0007Trio\"")]
    [InlineData("left\u202Eright", "\"left\\u202eright\"")]
    [InlineData("quote\\\" and back\\\\slash", "\"quote\\\" and back\\\\slash\"")]
    public void NamesInMessages_AreEscaped_SoTheyCannotDriveTheTerminal(string jsonName, string shown)
    {
        var json = $$"""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "{{jsonName}}"] } ] }""";

        var error = Assert.Throws<CatalogueException>(() => Parse(json));

        Assert.Equal($"levels.json: levels[0].combinations[1]: {shown} is not in the combinations list", error.Message);
        Assert.DoesNotContain(error.Message, c => char.IsControl(c) || c == '\u202e');
    }

    [Fact]
    public void HugeOrEndlessFile_IsRefusedBeforeItIsRead_WithTheFileInTheMessage()
    {
        var folder = Path.Combine(Path.GetTempPath(), "elemancer-catalogue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var huge = Path.Combine(folder, "levels.json");
            using (var stream = File.Create(huge))
            {
                stream.Write("{ \"levels\": \""u8);
                stream.SetLength(LevelCatalogueLoader.MaxFileBytes * 4L);
            }

            var error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(huge));
            Assert.StartsWith($"{huge}: (file): is larger than {LevelCatalogueLoader.MaxFileBytes} bytes", error.Message, StringComparison.Ordinal);

            if (OperatingSystem.IsLinux())
            {
                var endless = Path.Combine(folder, "endless.json");
                File.CreateSymbolicLink(endless, "/dev/zero");
                error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(endless));
                Assert.Equal($"{endless}: cannot be read: it is a device, not a file", error.Message);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
