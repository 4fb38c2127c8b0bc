/*
 * Runs the catalogue verifier over a small levels.json and checks both the report it returns and
 * the text it prints. The constructor writes the two-entry catalogue into a temporary folder,
 * Setup points the game at that folder, and Verify captures the printed output as lines. The tests
 * vary the seeds, the entries asked for and the player, so that runs are won, time out or raise
 * errors. One test rewrites the file before verifying, to see how the verifier treats a doubtful
 * catalogue and a broken one.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Verify;

namespace Elemancer.Game.Tests.Verify;

public sealed class CatalogueVerifierTests : IDisposable
{
    /// <summary>
    /// The entries differ so that the rows can be told apart, and the second also names its
    /// surroundings, which gives the last test a value to break.
    /// </summary>
    private const string TwoEntries = """
        { "layouts": ["TutorialIslands", "TwinIslands"], "combinations": ["TutorialSolo", "Solo"],
          "levels": [ { "layout": "TutorialIslands", "combinations": ["TutorialSolo", "Solo"] },
                      { "layout": "TwinIslands", "combinations": ["Solo", "Solo"], "surroundings": "Snow" } ] }
        """;

    /// <summary>
    /// The fresh Guid gives each test instance a folder of its own, so tests cannot overwrite each
    /// other's catalogue and Dispose can delete the whole folder.
    /// </summary>
    private readonly string assets = Path.Combine(Path.GetTempPath(), "elemancer-verify-" + Guid.NewGuid().ToString("N"));

    public CatalogueVerifierTests()
    {
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "levels.json"), TwoEntries);
    }

    public void Dispose() => Directory.Delete(assets, recursive: true);

    [Fact]
    public void Verifier_PrintsARowPerEntryAndTheVerdict_AndPassesWhenEveryEntryIsWonCleanly()
    {
        // Two seeds for each of two entries make four runs, but one row per entry: the output is a
        // header, two rows and the verdict, four lines in all.
        var (report, lines) = Verify(new VerifyOptions { Seeds = 2, Run = new EntryRunOptions { Setup = Setup() } });

        Assert.Equal(0, report.ExitCode);
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^#\s+name\s+layout\s+combinations\s+hazards\s+spells\s+wins/2\s+median$", lines[0]);
        Assert.Matches(@"^0\s+level_tutorial\s+TutorialIslands\s+TutorialSolo\+Solo\s+-\s+\S+\s+2/2\s+\d+\.\ds$", lines[1]);
        // Equal hazards are folded into one name with a count, and an entry without any shows a
        // dash, as the tutorial's row does.
        Assert.Matches(@"^1\s+level_1\s+TwinIslands\s+Solo\+Solo\s+Barrel\*2,FractureController\*2\s+\S+\s+2/2\s+\d+\.\ds$", lines[2]);
        Assert.Equal("verify: entries=2 winnable=2 never_won=none exceptions=0 timeouts=0", lines[3]);
        // Without a FirstSeed the seeds start at 1.
        Assert.Equal([1, 2], report.Entries[0].Runs.Select(r => r.Seed));
    }

    [Fact]
    public void Verifier_Fails_WhenEntriesAreNeverWon_AndSaysWhichRunsRanOutOfTime()
    {
        // The idle player never starts a run, so both entries reach the 6 s limit with their one
        // seed: two timeouts, no wins and exit code 1. FirstSeed 5 shows that the printed seed is
        // the one really used and not a count from 1.
        var (report, lines) = Verify(new VerifyOptions { Seeds = 1, FirstSeed = 5, Run = new EntryRunOptions { Setup = Setup(), Player = VerifyPlayers.Idle, TimeLimit = 6f } });

        Assert.Equal(1, report.ExitCode);
        Assert.Equal([0, 1], report.NeverWon);
        Assert.Contains("    seed 5: did not end within 6 s of game time", lines);
        Assert.Equal("verify: entries=2 winnable=0 never_won=0,1 exceptions=0 timeouts=2", lines[^1]);
    }

    [Fact]
    public void Verifier_PlaysOnlyTheEntriesAskedFor_AndCountsErrorsAgainstThem()
    {
        // The bot still wins with the faulty component in the scene, so the entry counts as
        // winnable; the errors alone turn the exit code to 1.
        var (report, lines) = Verify(new VerifyOptions { Seeds = 1, Entries = [0], Run = new EntryRunOptions { Setup = Setup(), Player = VerifyPlayers.BotWithAFaultyComponent } });

        var entry = Assert.Single(report.Entries);
        Assert.Equal(0, entry.Index);
        Assert.True(report.Exceptions > 0);
        Assert.Equal(1, report.ExitCode);
        Assert.Contains(lines, l => l.StartsWith("    seed 1: error: ", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        Assert.Matches(@"^verify: entries=1 winnable=1 never_won=none exceptions=[1-9]\d* timeouts=0$", lines[^1]);
    }

    [Fact]
    public void Verifier_PassesOnTheCatalogueWarnings_AndStopsOnABrokenCatalogue()
    {
        // An unknown field is put in front of the levels. It earns a warning, printed ahead of the
        // table, and the verifier still goes on to return a report.
        File.WriteAllText(Path.Combine(assets, "levels.json"), TwoEntries.Replace("\"levels\"", "\"colour\": 1, \"levels\"", StringComparison.Ordinal));
        var (report, lines) = Verify(new VerifyOptions { Seeds = 1, Entries = [1], Run = new EntryRunOptions { Setup = Setup() } });
        Assert.StartsWith("verify: warning: ", lines[0], StringComparison.Ordinal);
        Assert.Contains("colour: unknown field", lines[0], StringComparison.Ordinal);
        Assert.Single(report.CatalogueWarnings);

        // This starts again from TwoEntries, so the unknown field is gone and the bad surroundings
        // are the one fault left. The message has to name the place, down to the index of the
        // entry.
        File.WriteAllText(Path.Combine(assets, "levels.json"), TwoEntries.Replace("\"Snow\"", "\"Moon\"", StringComparison.Ordinal));
        var error = Assert.Throws<CatalogueException>(() => Verify(new VerifyOptions { Run = new EntryRunOptions { Setup = Setup() } }));
        Assert.Contains("levels[1].surroundings", error.Message, StringComparison.Ordinal);
    }

    private GameSetup Setup() => new() { AssetsDirectory = assets };

    private static (VerifyReport Report, string[] Lines) Verify(VerifyOptions options)
    {
        using var output = new StringWriter();
        var report = CatalogueVerifier.Run(options, output);
        // Dropping empty pieces removes the one after the final line break, so lines[^1] is the
        // verdict and the line count is exact.
        return (report, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
