using System.Globalization;
using System.Text;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;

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
        var table = new TableLayout(catalogue, indices, library.Spells?.All.Select(spell => spell.Name).ToList() ?? []);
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

    /// <summary>Column widths from the catalogue, so rows line up while they are printed one by one.</summary>
    private sealed class TableLayout
    {
        private const int MaxSpellsWidth = 40;
        private readonly int indexWidth;
        private readonly int nameWidth;
        private readonly int layoutWidth;
        private readonly int combinationsWidth;
        private readonly int hazardsWidth;
        private readonly int spellsWidth;

        /// <param name="allSpells">The mage's spells, which an entry offers when it names none.</param>
        public TableLayout(LevelData catalogue, List<int> indices, List<string> allSpells)
        {
            // The built level holds what its templates hold, so the templates size the hazards column before any run.
            hazardsWidth = Math.Max("hazards".Length, indices.Select(i =>
            {
                var entry = catalogue.levels[i];
                var roots = entry.combinations.Select(c => catalogue.combinations[c]).Prepend(catalogue.levelPlatforms[entry.levelPattern]);
                return string.Join(',', LevelContents.Hazards(roots)).Length;
            }).DefaultIfEmpty(0).Max());
            spellsWidth = Math.Min(MaxSpellsWidth, Math.Max("spells".Length, indices.Select(i => string.Join(',', (catalogue.levels[i].spells ?? allSpells).Select(Short)).Length).DefaultIfEmpty(0).Max()));
            indexWidth = Math.Max(1, (catalogue.levels.Count - 1).ToString(CultureInfo.InvariantCulture).Length);
            nameWidth = Math.Max("level_tutorial".Length, $"level_{catalogue.levels.Count - 1}".Length);
            layoutWidth = Math.Max("layout".Length, indices.Select(i => catalogue.levelPlatforms[catalogue.levels[i].levelPattern].Name.Length).DefaultIfEmpty(0).Max());
            combinationsWidth = Math.Max("combinations".Length, indices.Select(i => Joined(catalogue.levels[i].combinations.Select(c => catalogue.combinations[c].Name)).Length).DefaultIfEmpty(0).Max());
        }

        public string Header(int seeds) =>
            Line("#", "name", "layout", "combinations", "hazards", "spells", $"wins/{seeds}", "median");

        public string Row(EntryVerdict v) => Line(
            v.Index.ToString(CultureInfo.InvariantCulture),
            v.Name,
            v.Layout,
            Joined(v.Combinations),
            v.Hazards.Count == 0 ? "-" : string.Join(',', v.Hazards),
            v.Spells.Count == 0 ? "-" : string.Join(',', v.Spells.Select(Short)),
            $"{v.Wins}/{v.Runs.Count}",
            string.Create(CultureInfo.InvariantCulture, $"{v.MedianSeconds:0.0}s"));

        private static string Joined(IEnumerable<string> names) => string.Join('+', names);

        // "FireballProjectile" reads as "Fireball": every spell template ends the same way.
        private static string Short(string spell) =>
            spell.Length > "Projectile".Length && spell.EndsWith("Projectile", StringComparison.Ordinal) ? spell[..^"Projectile".Length] : spell;

        private string Line(string index, string name, string layout, string combinations, string hazards, string spells, string wins, string median)
        {
            var line = new StringBuilder();
            line.Append(index.PadLeft(indexWidth)).Append("  ")
                .Append(name.PadRight(nameWidth)).Append("  ")
                .Append(layout.PadRight(layoutWidth)).Append("  ")
                .Append(combinations.PadRight(combinationsWidth)).Append("  ")
                .Append(hazards.PadRight(hazardsWidth)).Append("  ")
                .Append(spells.PadRight(spellsWidth)).Append("  ")
                .Append(wins.PadLeft(6)).Append("  ")
                .Append(median.PadLeft(6));
            return line.ToString().TrimEnd();
        }
    }
}
