using System.Globalization;

namespace Elemancer.Game.Verify;

/// <summary>The verifier's verdict over the whole catalogue.</summary>
public sealed class VerifyReport
{
    public VerifyReport(IReadOnlyList<EntryVerdict> entries, IReadOnlyList<string> catalogueWarnings)
    {
        Entries = entries;
        CatalogueWarnings = catalogueWarnings;
    }

    public IReadOnlyList<EntryVerdict> Entries { get; }

    /// <summary>What the catalogue's loader warned about (unknown fields, unused templates, ...).</summary>
    public IReadOnlyList<string> CatalogueWarnings { get; }

    public int Winnable => Entries.Count(e => e.Wins > 0);

    /// <summary>Indices of the entries no run won.</summary>
    public IReadOnlyList<int> NeverWon => [.. Entries.Where(e => e.Wins == 0).Select(e => e.Index)];

    /// <summary>Errors logged and exceptions thrown, over all runs.</summary>
    public int Exceptions => Entries.Sum(e => e.Errors);

    public int Timeouts => Entries.Sum(e => e.TimedOut);

    public bool Passed => NeverWon.Count == 0 && Exceptions == 0 && Timeouts == 0;

    /// <summary>0 when every entry was won and no run failed; 1 otherwise.</summary>
    public int ExitCode => Passed ? 0 : 1;

    public string Summary => string.Create(
        CultureInfo.InvariantCulture,
        $"verify: entries={Entries.Count} winnable={Winnable} never_won={(NeverWon.Count == 0 ? "none" : string.Join(',', NeverWon))} exceptions={Exceptions} timeouts={Timeouts}");
}
