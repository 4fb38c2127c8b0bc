using System.Globalization;
using Elemancer.Game.Content;

namespace Elemancer.Game.Verify;

/// <summary>
/// Proves the level catalogue playable: every entry is played headless with several seeds, one table row
/// is printed per entry as it finishes, and the last line sums it up:
/// <c>verify: entries=N winnable=W never_won=none exceptions=E timeouts=T</c>. The verdict fails when an
/// entry is never won, any run logs an error or throws, or any run outlasts its time limit.
/// </summary>
public static class CatalogueVerifier
{
    private const int MaxProblemLinesPerEntry = 3;

    /// <exception cref="CatalogueException">The catalogue file is missing or broken.</exception>
    public static VerifyReport Run(VerifyOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var setup = options.Run.Setup;
        var library = ContentBuilder.Build(setup.FirstPerson);
        var warnings = new List<string>();
        var catalogue = library.LoadCatalogue(setup.CataloguePath, warnings);
        foreach (var warning in warnings)
        {
            output.WriteLine($"verify: warning: {warning}");
        }

        var indices = Enumerable.Range(0, catalogue.levels.Count).Where(i => options.Entries is null || options.Entries.Contains(i)).ToList();
        var table = new VerifyTable(catalogue, indices, library.Spells?.All.Select(spell => spell.Name).ToList() ?? []);
        output.WriteLine(table.Header(options.Seeds));

        var verdicts = new List<EntryVerdict>();
        foreach (int index in indices)
        {
            var runs = new List<EntryRunResult>();
            for (int k = 0; k < options.Seeds; k++)
            {
                runs.Add(EntryRunner.Play(index, options.FirstSeed + k, options.Run));
            }

            var entry = catalogue.levels[index];
            var verdict = new EntryVerdict
            {
                Index = index,
                Name = runs.Count > 0 ? runs[0].LevelName : $"level_{index}",
                Layout = catalogue.levelPlatforms[entry.levelPattern].Name,
                Combinations = [.. entry.combinations.Select(c => catalogue.combinations[c].Name)],
                Runs = runs,
            };
            verdicts.Add(verdict);
            output.WriteLine(table.Row(verdict));
            foreach (var line in ProblemLines(verdict, options.Run.TimeLimit))
            {
                output.WriteLine(line);
            }

            output.Flush();
        }

        var report = new VerifyReport(verdicts, warnings);
        output.WriteLine(report.Summary);
        return report;
    }

    private static IEnumerable<string> ProblemLines(EntryVerdict verdict, float timeLimit)
    {
        int shown = 0;
        foreach (var run in verdict.Runs)
        {
            if (run.Outcome == EntryOutcome.TimedOut && shown++ < MaxProblemLinesPerEntry)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"    seed {run.Seed}: did not end within {timeLimit:0} s of game time");
            }

            foreach (var error in run.Errors)
            {
                if (shown++ < MaxProblemLinesPerEntry)
                {
                    yield return $"    seed {run.Seed}: error: {FirstLine(error)}";
                }
            }
        }

        if (shown > MaxProblemLinesPerEntry)
        {
            yield return $"    ... and {shown - MaxProblemLinesPerEntry} more";
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
