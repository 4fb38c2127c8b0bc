namespace Elemancer.Game.Verify;

/// <summary>One row of the verifier's table: an entry and what its runs showed.</summary>
public sealed class EntryVerdict
{
    public required int Index { get; init; }

    public required string Name { get; init; }

    public required string Layout { get; init; }

    public required IReadOnlyList<string> Combinations { get; init; }

    public required IReadOnlyList<EntryRunResult> Runs { get; init; }

    public int Wins => Runs.Count(r => r.Outcome == EntryOutcome.Won);

    public int TimedOut => Runs.Count(r => r.Outcome == EntryOutcome.TimedOut);

    /// <summary>Error lines and exceptions over all runs.</summary>
    public int Errors => Runs.Sum(r => r.Errors.Count);

    /// <summary>Hazards the level holds (the same in every run of it).</summary>
    public IReadOnlyList<string> Hazards => Runs.Count > 0 ? Runs[0].Hazards : [];

    /// <summary>Spells cast in any run, in order of first use.</summary>
    public IReadOnlyList<string> Spells => [.. Runs.SelectMany(r => r.SpellsCast).Distinct(StringComparer.Ordinal)];

    /// <summary>Median game seconds over the runs (the mean of the middle two for an even count).</summary>
    public double MedianSeconds
    {
        get
        {
            if (Runs.Count == 0)
            {
                return 0;
            }

            var times = Runs.Select(r => r.GameSeconds).Order().ToArray();
            int mid = times.Length / 2;
            return times.Length % 2 == 1 ? times[mid] : (times[mid - 1] + times[mid]) / 2;
        }
    }
}
