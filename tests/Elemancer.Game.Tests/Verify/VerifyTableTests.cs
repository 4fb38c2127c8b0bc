/*
 * Checks the layout of the verifier's text table and the short spell names it prints. A table is
 * built from a small catalogue, the chosen entry indices and the names of the known spells, which
 * it needs up front to size its columns. Verdict makes up a result without playing anything, so
 * the tests can set the number of spells cast and compare the row with the header.
 */
using Elemancer.Game.Flow;
using Elemancer.Game.Verify;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Verify;

public sealed class VerifyTableTests
{
    private static readonly string[] NineSpells =
    [
        "FireballProjectile", "AirProjectile", "WaterProjectile", "EarthProjectile", "FireStreamProjectile",
        "WaterStreamProjectile", "AirStreamProjectile", "ContinuousFireStreamProjectile", "ContinuousWaterStreamProjectile",
    ];

    [Theory]
    [InlineData(9)] // every spell cast: the longest cell the column can get
    [InlineData(2)]
    [InlineData(0)] // nothing cast: "-"
    public void Rows_LineUpWithTheHeader_HoweverManySpellsWereCast(int cast)
    {
        // Entry 0 names its spells and entry 1 does not, yet the row for entry 1 has to fit up to
        // nine, so the width cannot rest on the spells an entry lists.
        var catalogue = new LevelData
        {
            levelPlatforms = [SceneObject.CreateTemplate("TwinIslands")],
            combinations = [SceneObject.CreateTemplate("Solo"), SceneObject.CreateTemplate("PairSame")],
            levels =
            [
                new LevelType { levelPattern = 0, combinations = [0, 1], spells = ["FireballProjectile", "AirProjectile"] },
                new LevelType { levelPattern = 0, combinations = [1, 1] },
            ],
        };
        var table = new VerifyTable(catalogue, [0, 1], NineSpells);
        string header = table.Header(3);
        string row = table.Row(Verdict(1, [.. NineSpells.Take(cast)]));

        // The wins column is aligned to the right: 3/3 is three characters shorter than wins/3 and
        // must end in the same place, so the check takes the three characters before that end.
        int winsEnd = header.IndexOf("wins/3", StringComparison.Ordinal) + "wins/3".Length;
        Assert.Equal("3/3", row.Substring(winsEnd - 3, 3));
        // Equal lengths show that the columns after the spells have not been pushed along either,
        // even with nine names in the cell.
        Assert.Equal(header.Length, row.Length);
        // The blank after Air proves that the list stops at two names.
        Assert.Contains(cast == 0 ? " - " : cast == 9 ? "Fireball,Air,Water,Earth,FireStream,WaterStream,AirStream,HeldFire,HeldWater" : "Fireball,Air ", row, StringComparison.Ordinal);
    }

    /// <summary>
    /// The ending Projectile is dropped, and a name of the form Continuous...Stream then becomes
    /// Held...: ContinuousWaterStreamProjectile turns into HeldWater. The last two rows are names
    /// with nothing left between the parts, and they come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("FireballProjectile", "Fireball")]
    [InlineData("ContinuousWaterStreamProjectile", "HeldWater")]
    [InlineData("WaterStreamProjectile", "WaterStream")]
    [InlineData("Projectile", "Projectile")]
    [InlineData("ContinuousStream", "ContinuousStream")]
    public void SpellNames_AreShortenedTheWayTheButtonsReadThem(string template, string shown) =>
        Assert.Equal(shown, VerifyTable.Short(template));

    /// <summary>
    /// Builds three won runs with seeds 1 to 3 and times of 11, 12 and 13 s, which is where the 3/3
    /// in the row comes from. Each run carries the same list of spells.
    /// </summary>
    private static EntryVerdict Verdict(int index, string[] cast) => new()
    {
        Index = index,
        Name = $"level_{index}",
        Layout = "TwinIslands",
        Combinations = ["PairSame", "PairSame"],
        Runs = [.. Enumerable.Range(1, 3).Select(seed => new EntryRunResult
        {
            EntryIndex = index,
            Seed = seed,
            Outcome = EntryOutcome.Won,
            GameSeconds = 10 + seed,
            LevelName = $"level_{index}",
            SpellsCast = cast,
            Hazards = [],
            Errors = [],
            Warnings = 0,
            Frames = 600,
            StepWallSeconds = 0.1,
        })],
    };
}
