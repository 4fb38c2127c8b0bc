/*
 * Feeds level catalogues to LevelCatalogueLoader and checks what good entries turn into and how an
 * error or warning names the file, entry and field. Parse hands the loader the game's real
 * templates, palettes, enemy types and surroundings from one lazily built library that the tests
 * share, so the names in the JSON must exist in that content. Small helpers wrap the field under
 * test in an otherwise valid catalogue. Other tests load the levels.json beside the test binaries
 * and hold it to rules about its worlds, spells, enemies and hazards.
 */
using Elemancer.Game.Content;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class CatalogueLoaderTests
{
    /// <summary>
    /// A valid catalogue whose second entry has values that tell its fields apart: layout 1,
    /// combinations 1 and 2, palette 2. Its surroundings 5 lies past the four sets, which gives a
    /// warning and not an error.
    /// </summary>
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

    // The game's own content: layouts with the fire enemy on the tutorial island, the spells and the enemy types.
    private static readonly Lazy<ContentLibrary> Library = new(() => ContentBuilder.Build());

    // A combination with nobody in it: no spawn point, no enemy of its own.
    private static readonly SceneObject Nobody = MakeEmptyCombination();

    /// <summary>
    /// Nobody is not in the library, so it is matched first; any other name goes to the library,
    /// and null stands for an unknown template.
    /// </summary>
    private static SceneObject? Find(string name) => name == Nobody.Name ? Nobody : Library.Value.Find(name);

    /// <summary>
    /// Reads nothing from disk: "levels.json" is only the label that the expected messages start
    /// with. A caller that leaves out the list does not look at the warnings.
    /// </summary>
    private static Elemancer.Game.Flow.LevelData Parse(string json, List<string>? warnings = null) =>
        LevelCatalogueLoader.Parse(json, "levels.json", Find, Library.Value.PaletteCount, Library.Value.GameData.enemyTypeTemplates, [.. Library.Value.Surroundings.Select(s => s.Name)], warnings);

    /// <summary>
    /// A root with a CombinationController but no spawn point below it passes the check for the
    /// component and so reaches the one for an empty spawn list.
    /// </summary>
    private static SceneObject MakeEmptyCombination()
    {
        var root = SceneObject.CreateTemplate("Nobody");
        root.Add<Elemancer.Game.Flow.CombinationController>();
        return root;
    }

    /// <summary>
    /// The arguments are raw JSON, quotes included, so a case can also pass something that is not a
    /// list. In a $$ string only doubled braces are holes, and the single ones stay part of the
    /// JSON. With the default combinations TutorialSolo goes unused, which does not stop the load.
    /// </summary>
    private static string WithSpells(string spells, string layout = "TwinIslands", string combinations = "\"Solo\", \"Solo\"") =>
        $$"""{ "layouts": ["{{layout}}"], "combinations": ["Solo", "TutorialSolo"], "levels": [ { "layout": "{{layout}}", "combinations": [{{combinations}}], "spells": {{spells}} } ] }""";

    [Fact]
    public void SpellOffer_IsKeptByName_AndLeftOutMeansEverySpell()
    {
        var data = Parse(WithSpells("""["WaterProjectile", "AirProjectile", "FireballProjectile"]"""));
        var entry = data.levels[0];

        Assert.Equal(["WaterProjectile", "AirProjectile", "FireballProjectile"], entry.spells);
        Assert.True(entry.Offers("AirProjectile"));
        Assert.False(entry.Offers("EarthProjectile"));
        // A field left out stays null and is not filled in with all the names; Offers then answers
        // true.
        Assert.Null(Parse(Good).levels[0].spells);
        Assert.True(Parse(Good).levels[0].Offers("EarthProjectile"));
    }

    /// <summary>
    /// The cases run from wrong shape to wrong meaning: not a list, empty, wrong kind of element,
    /// unknown name, a template that is no spell, a duplicate, and an offer that one enemy type
    /// blocks entirely. A fault in one element carries its index, and for a duplicate that is the
    /// second occurrence; a fault of the whole list names only the field.
    /// </summary>
    [Theory]
    [InlineData("\"FireballProjectile\"", "levels[0].spells: must be a list of spell names")]
    [InlineData("[]", "levels[0].spells: must offer at least one spell")]
    [InlineData("[7]", "levels[0].spells[0]: must be a spell name")]
    [InlineData("[\"FireballProjectile\", \"Nowhere\"]", "levels[0].spells[1]: no template is named \"Nowhere\"")]
    [InlineData("[\"Solo\"]", "levels[0].spells[0]: template \"Solo\" is not a spell")]
    [InlineData("[\"AirProjectile\", \"AirProjectile\"]", "levels[0].spells[1]: \"AirProjectile\" is offered twice")]
    [InlineData("[\"FireballProjectile\", \"WaterProjectile\"]", "levels[0].spells: \"WaterEnemy\" blocks every spell offered, so the level could not be won")]
    public void BrokenSpellOffer_StopsWithTheEntryAndTheField(string spells, string expected)
    {
        var error = Assert.Throws<CatalogueException>(() => Parse(WithSpells(spells)));
        Assert.StartsWith("levels.json: " + expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EnemyTypes_AreKeptByName_AndTheSpellOfferNeedOnlyBeatThose()
    {
        // Fireball and air blast leave the fire enemy nothing, but it does not come to this level.
        var data = Parse(WithEnemies("""["AirEnemy", "WaterEnemy"]""", """["FireballProjectile", "AirProjectile"]"""));

        Assert.Equal(["AirEnemy", "WaterEnemy"], data.levels[0].enemies);
        // The result follows the entry's order: Air comes before Water here, although the game's
        // own list has Water first.
        Assert.Equal(["AirEnemy", "WaterEnemy"], data.levels[0].EnemyTypesFrom(Library.Value.GameData.enemyTypeTemplates).Select(e => e.Name));
        Assert.Null(Parse(Good).levels[0].enemies);
        // With no enemies field the entry draws from all four of the game's types.
        Assert.Equal(4, Parse(Good).levels[0].EnemyTypesFrom(Library.Value.GameData.enemyTypeTemplates).Length);
    }

    /// <summary>
    /// The last case has a well-formed enemies list and fails on the spells field instead:
    /// WaterEnemy blocks both spells of the fixed offer below, and no other type comes to the
    /// level.
    /// </summary>
    [Theory]
    [InlineData("\"FireEnemy\"", "levels[0].enemies: must be a list of enemy type names")]
    [InlineData("[]", "levels[0].enemies: must name at least one enemy type")]
    [InlineData("[3]", "levels[0].enemies[0]: must be an enemy type name")]
    [InlineData("[\"FireEnemy\", \"DragonEnemy\"]", "levels[0].enemies[1]: \"DragonEnemy\" is not an enemy type (the types are FireEnemy, WaterEnemy, AirEnemy, EarthEnemy)")]
    [InlineData("[\"FireEnemy\", \"FireEnemy\"]", "levels[0].enemies[1]: \"FireEnemy\" is named twice")]
    [InlineData("[\"WaterEnemy\"]", "levels[0].spells: \"WaterEnemy\" blocks every spell offered")]
    public void BrokenEnemyTypes_StopWithTheEntryAndTheField(string enemies, string expected)
    {
        var error = Assert.Throws<CatalogueException>(() => Parse(WithEnemies(enemies, """["FireballProjectile", "WaterProjectile"]""")));
        Assert.StartsWith("levels.json: " + expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sets both fields together, because the spell offer is judged against the enemy types named
    /// beside it.
    /// </summary>
    private static string WithEnemies(string enemies, string spells) =>
        $$"""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "enemies": {{enemies}}, "spells": {{spells}} } ] }""";

    [Fact]
    public void SpellOffer_MustBeatTheTutorialIslandsOwnEnemy_EvenWhenNoTypeIsDrawn()
    {
        // The tutorial island's fire enemy shields against fire and air alike.
        string json = WithSpells("""["AirProjectile", "FireballProjectile", "AirStreamProjectile"]""", "TutorialIslands", "\"TutorialSolo\", \"Solo\"");

        // Calls the loader directly, since Parse would pass the game's enemy types. With an empty
        // list the only enemy left to object is the one that stands on the tutorial island.
        var error = Assert.Throws<CatalogueException>(() => LevelCatalogueLoader.Parse(json, "levels.json", Library.Value.Find, Library.Value.PaletteCount, enemyTypes: []));

        Assert.Equal("levels.json: levels[0].spells: \"FireEnemy\" blocks every spell offered, so the level could not be won", error.Message);
    }

    [Fact]
    public void GoodCatalogue_TurnsNamesIntoIndices()
    {
        var data = Parse(Good);
        Assert.Equal(2, data.levelPlatforms.Count);
        Assert.Equal(2, data.levels.Count);
        // Positions in the lists become the indices: TwinIslands is second among the layouts, and
        // Solo and PairSame are second and third among the combinations.
        Assert.Equal(1, data.levels[1].levelPattern);
        Assert.Equal([1, 2], data.levels[1].combinations);
        Assert.Equal(2, data.levels[1].palleteId);
        Assert.Equal(5, data.levels[1].envID);
        // The JSON gives neither the interval nor an enemy speed, so the 10 here and the 1 below
        // are the defaults.
        Assert.Equal(10, data.environmentChangeInteval);
        Assert.Equal(1f, data.levels[1].enemySpeedScale);
        // Only the second entry has surroundings 5, so the replacement adds the speed to that
        // entry alone.
        Assert.Equal(1.25f, Parse(Good.Replace("\"surroundings\": 5", "\"surroundings\": 5, \"enemySpeed\": 1.25", StringComparison.Ordinal)).levels[1].enemySpeedScale);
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
        // Together with the line above, this makes sure the first level is played on a layout that
        // holds a tutorial segment.
        Assert.NotNull(data.levelPlatforms[0].FindInDescendants<Elemancer.Game.Flow.TutorialSegmentController>());
    }

    [Fact]
    public void ShippedCatalogue_IsFourWorldsOfTen_EachWithItsOwnSurroundingsAndPalette()
    {
        var library = Library.Value;
        var data = library.LoadCatalogue(ShippedCatalogue);
        int worlds = library.Surroundings.Count;

        Assert.Equal(4, worlds);
        Assert.True(data.levels.Count >= worlds * data.environmentChangeInteval, $"{data.levels.Count} entries");
        for (int i = 0; i < data.levels.Count; i++)
        {
            // The world changes after each interval and starts over after the last one. With an
            // interval of 10 and 4 worlds, entry 25 is in world 2 and entry 40 is back in world 0.
            int world = i / data.environmentChangeInteval % worlds;
            // Surroundings are compared after wrapping, so 1 and 5 both suit world 1. The palette
            // has to match exactly, as a palette number past the end is refused by the loader.
            Assert.True(data.levels[i].envID % worlds == world, $"levels[{i}] is in world {world + 1} but has surroundings {data.levels[i].envID}");
            Assert.True(data.levels[i].palleteId == world % library.PaletteCount, $"levels[{i}] is in world {world + 1} but has palette {data.levels[i].palleteId}");
        }
    }

    [Fact]
    public void ShippedCatalogue_FirstWorldTeaches_OneOrTwoNewSpellsOrElementsAtATime_AndEndsWithAllOfThem()
    {
        var library = Library.Value;
        var data = library.LoadCatalogue(ShippedCatalogue);
        var types = library.GameData.enemyTypeTemplates;
        // Spell names and enemy type names share this set, so the limit of two new things per
        // entry counts both kinds together.
        var met = new HashSet<string>();
        for (int i = 0; i < data.environmentChangeInteval; i++)
        {
            var entry = data.levels[i];
            var now = library.Spells!.All.Where(s => entry.Offers(s.Name)).Select(s => s.Name).Concat(entry.EnemyTypesFrom(types).Select(e => e.Name)).ToList();
            int added = now.Count(n => !met.Contains(n));
            // Worked out before this entry's names are added, so an entry may bring nothing new
            // only if the earlier ones have already shown everything. The first entry is free of
            // both limits, since all it holds is new.
            bool allMet = met.Count == library.Spells!.All.Count + types.Length;
            Assert.True(i == 0 || added <= 2, $"levels[{i}] brings {added} new spells and elements");
            Assert.True(i == 0 || allMet || added >= 1, $"levels[{i}] brings nothing new while some spells and elements are still to come");
            met.UnionWith(now);
            // The first world has no hazards; they begin with the second.
            Assert.Empty(Hazards(data, i));
        }

        Assert.Equal(library.Spells!.All.Count + types.Length, met.Count);
    }

    [Fact]
    public void ShippedCatalogue_SecondWorldBringsTheHazardsInOneAtATime_AndLaterWorldsGrowInEnemiesAndPace()
    {
        var data = Library.Value.LoadCatalogue(ShippedCatalogue);
        int n = data.environmentChangeInteval;
        var met = new HashSet<string>();
        // Covers the second world only, entries 10 to 19 with an interval of 10. An entry may
        // bring no new hazard, but not two.
        for (int i = n; i < 2 * n; i++)
        {
            // A hanging platform and the poles it hangs from are one hazard.
            var kinds = Hazards(data, i).Select(h => h == nameof(Elemancer.Game.Hazards.FallingPlatformPole) ? nameof(Elemancer.Game.Hazards.FallingPlatform) : h).ToHashSet();
            int added = kinds.Count(k => !met.Contains(k));
            Assert.True(added <= 1, $"levels[{i}] brings {added} new hazards: {string.Join(", ", kinds.Except(met))}");
            met.UnionWith(kinds);
        }

        // The six hazard kinds that the test of the whole catalogue looks for come to five here,
        // because the pole counts as its platform.
        Assert.Equal(5, met.Count);

        // Takes exactly one world's run of entries, so entries after the fourth world do not
        // affect the comparison.
        double Average(int world, Func<Elemancer.Game.Flow.LevelType, double> of) => data.levels.Skip(world * n).Take(n).Average(of);
        // Counts spawn points, segment by segment, so a combination used for two segments counts
        // twice.
        double Enemies(Elemancer.Game.Flow.LevelType l) => l.combinations.Sum(c => Spawns(data.combinations[c]));
        // Starts at the second world, as each is compared with the one before it; an equal average
        // fails too.
        for (int world = 1; world < 4; world++)
        {
            Assert.True(Average(world, Enemies) > Average(world - 1, Enemies), $"world {world + 1} brings no more enemies than world {world}");
            Assert.True(Average(world, l => l.enemySpeedScale) > Average(world - 1, l => l.enemySpeedScale), $"world {world + 1} is no faster than world {world}");
        }
    }

    private static int Spawns(SceneObject combination)
    {
        var spawns = new List<Elemancer.Game.Flow.EnemySpawner>();
        combination.FindAllInDescendants(spawns);
        return spawns.Count;
    }

    /// <summary>
    /// Built from the folder of the test binaries, so the working directory of the test run does
    /// not matter.
    /// </summary>
    private static readonly string ShippedCatalogue = Path.Combine(AppContext.BaseDirectory, "assets", "levels.json");

    // The hazard kinds an entry's level holds: what its layout and its combinations hold.
    private static IEnumerable<string> Hazards(Elemancer.Game.Flow.LevelData data, int entry) =>
        Elemancer.Game.Verify.LevelContents.Hazards(data.levels[entry].combinations.Select(c => data.combinations[c]).Prepend(data.levelPlatforms[data.levels[entry].levelPattern]))
            .Select(h => h.Split('*')[0]);

    [Fact]
    public void ShippedCatalogue_OffersEverySpell_AndHoldsEveryHazard_InAtLeastTwoEntries()
    {
        var library = Library.Value;
        var data = library.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "levels.json"));

        foreach (var spell in library.Spells!.All)
        {
            int offering = data.levels.Count(l => l.Offers(spell.Name));
            Assert.True(offering >= 2, $"{spell.Name} is offered by {offering} entries");
        }

        // What an entry's level holds is what its layout and its combinations hold.
        var held = data.levels.Select(l => Elemancer.Game.Verify.LevelContents.Hazards(l.combinations.Select(c => data.combinations[c]).Prepend(data.levelPlatforms[l.levelPattern]))).ToList();
        string[] hazards = [nameof(Elemancer.Game.Hazards.TeslaCoil), nameof(Elemancer.Game.Hazards.WireController), nameof(Elemancer.Game.Hazards.Barrel), nameof(Elemancer.Game.Hazards.FallingPlatformPole), nameof(Elemancer.Game.Hazards.FallingPlatform), nameof(Elemancer.Game.Hazards.FractureController)];
        foreach (var hazard in hazards)
        {
            // A kind is either the bare name or the name followed by a star and more text.
            // Matching with the star keeps FallingPlatformPole from being counted as
            // FallingPlatform, which a plain prefix would do.
            int holding = held.Count(h => h.Any(kind => kind == hazard || kind.StartsWith(hazard + "*", StringComparison.Ordinal)));
            Assert.True(holding >= 2, $"{hazard} stands in {holding} entries");
        }
    }

    /// <summary>
    /// Several cases with a bad layout or combination also have an empty levels list, yet the
    /// template is what gets reported: the two name lists are checked before the entries. Too few
    /// combinations are reported on the field as a whole, while too many point at the first one
    /// without a segment, such as index 2 on a layout with two.
    /// </summary>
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
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "enemySpeed": "fast" } ] }""", "levels.json: levels[0].enemySpeed: must be a number (1 is the usual pace), not \"fast\"")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "enemySpeed": 0 } ] }""", "levels.json: levels[0].enemySpeed: must be above 0 and at most 3 (1 is the usual pace), not 0")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "enemySpeed": 3.5 } ] }""", "levels.json: levels[0].enemySpeed: must be above 0 and at most 3 (1 is the usual pace), not 3.5")]
    [InlineData("""{ "layouts": ["TwinIslands"], "combinations": ["Solo"], "levels": [ { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "enemySpeed": 1e999 } ] }""", "levels.json: levels[0].enemySpeed: must be a number")]
    public void BrokenCatalogue_StopsWithTheFileEntryAndField(string json, string expectedStart)
    {
        // The value 1e999 is well-formed JSON but too large for a double, and it must still end as
        // an error on its field, not as an infinite speed.
        var error = Assert.Throws<CatalogueException>(() => Parse(json));
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case is a loadable catalogue with one oddity. Surroundings 5 wraps around the four sets
    /// to 5 % 4 = 1, which is Autumn.
    /// </summary>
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
        // Assert.Single fails on a second warning as well, so one oddity must not be reported
        // twice.
        var warning = Assert.Single(warnings);
        Assert.StartsWith(expectedStart, warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names carry their own JSON quotes and the number has none. A name becomes its position in
    /// Meadow, Autumn, Snow, Dusk, so Dusk gives 3.
    /// </summary>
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
        // The random folder name is never created, so the path is missing on any machine.
        var path = Path.Combine(Path.GetTempPath(), "elemancer-no-such-" + Guid.NewGuid().ToString("N"), "levels.json");
        var error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(path));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The JSON is sized from the loader's own limits plus one, but the expected messages spell the
    /// numbers out. A change to MaxEntries or MaxTemplates therefore needs new texts here.
    /// </summary>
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
        // Cuts the message to 200 characters for the test output, since a message that failed to
        // shorten the name could hold all 5000 of its letters.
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
        // U+202E is a format character, which char.IsControl does not report, so it is looked for
        // separately.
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
                // Stretches the file to four times the limit without writing that much. The text
                // before it is unfinished JSON, so a loader that parsed first would give a
                // different error from the one about size.
                stream.SetLength(LevelCatalogueLoader.MaxFileBytes * 4L);
            }

            var error = Assert.Throws<CatalogueException>(() => Library.Value.LoadCatalogue(huge));
            Assert.StartsWith($"{huge}: (file): is larger than {LevelCatalogueLoader.MaxFileBytes} bytes", error.Message, StringComparison.Ordinal);

            // The device /dev/zero gives bytes without end but reports a length of 0, so a check
            // of the size alone would let it pass; the loader has to notice that it is a device.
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
            // Runs even when an assertion fails. Deleting the folder removes the symbolic link
            // itself and leaves the device it points to alone.
            Directory.Delete(folder, recursive: true);
        }
    }
}
