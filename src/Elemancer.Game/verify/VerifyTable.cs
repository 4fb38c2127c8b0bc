using System.Globalization;
using System.Text;
using Elemancer.Game.Flow;

namespace Elemancer.Game.Verify;

/// <summary>
/// The verifier's table: column widths come from the catalogue before any run, so rows line up while they
/// are printed one by one. The spells column is as wide as the longest list an entry offers, since a run
/// can only cast what its level offers.
/// </summary>
internal sealed class VerifyTable
{
    private readonly int indexWidth;
    private readonly int nameWidth;
    private readonly int layoutWidth;
    private readonly int combinationsWidth;
    private readonly int hazardsWidth;
    private readonly int spellsWidth;

    /// <param name="allSpells">The mage's spells, which an entry offers when it names none.</param>
    public VerifyTable(LevelData catalogue, IReadOnlyList<int> indices, IReadOnlyList<string> allSpells)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(allSpells);

        // The built level holds what its templates hold, so the templates size the hazards column.
        hazardsWidth = Widest("hazards", indices.Select(i =>
        {
            var entry = catalogue.levels[i];
            var roots = entry.combinations.Select(c => catalogue.combinations[c]).Prepend(catalogue.levelPlatforms[entry.levelPattern]);
            return string.Join(',', LevelContents.Hazards(roots));
        }));
        spellsWidth = Widest("spells", indices.Select(i => Spells((IReadOnlyList<string>?)catalogue.levels[i].spells ?? allSpells)));
        indexWidth = Math.Max(1, (catalogue.levels.Count - 1).ToString(CultureInfo.InvariantCulture).Length);
        nameWidth = Math.Max("level_tutorial".Length, $"level_{catalogue.levels.Count - 1}".Length);
        layoutWidth = Widest("layout", indices.Select(i => catalogue.levelPlatforms[catalogue.levels[i].levelPattern].Name));
        combinationsWidth = Widest("combinations", indices.Select(i => Joined(catalogue.levels[i].combinations.Select(c => catalogue.combinations[c].Name))));
    }

    public string Header(int seeds) =>
        Line("#", "name", "layout", "combinations", "hazards", "spells", $"wins/{seeds}", "median");

    public string Row(EntryVerdict v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return Line(
            v.Index.ToString(CultureInfo.InvariantCulture),
            v.Name,
            v.Layout,
            Joined(v.Combinations),
            v.Hazards.Count == 0 ? "-" : string.Join(',', v.Hazards),
            v.Spells.Count == 0 ? "-" : Spells(v.Spells),
            $"{v.Wins}/{v.Runs.Count}",
            string.Create(CultureInfo.InvariantCulture, $"{v.MedianSeconds:0.0}s"));
    }

    /// <summary>
    /// A spell template's name as the table shows it: "FireballProjectile" reads "Fireball", and a held
    /// stream ("ContinuousFireStreamProjectile") reads "HeldFire", as its button is called.
    /// </summary>
    public static string Short(string spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        const string Suffix = "Projectile";
        const string Held = "Continuous";
        const string Stream = "Stream";
        string name = spell.Length > Suffix.Length && spell.EndsWith(Suffix, StringComparison.Ordinal) ? spell[..^Suffix.Length] : spell;
        if (name.StartsWith(Held, StringComparison.Ordinal) && name.EndsWith(Stream, StringComparison.Ordinal) && name.Length > Held.Length + Stream.Length)
        {
            name = "Held" + name[Held.Length..^Stream.Length];
        }

        return name;
    }

    private static string Spells(IEnumerable<string> names) => string.Join(',', names.Select(Short));

    private static string Joined(IEnumerable<string> names) => string.Join('+', names);

    private static int Widest(string heading, IEnumerable<string> cells) => Math.Max(heading.Length, cells.Select(c => c.Length).DefaultIfEmpty(0).Max());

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
