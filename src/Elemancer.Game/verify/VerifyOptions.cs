namespace Elemancer.Game.Verify;

/// <summary>What the verifier plays: how many seeds per entry, from which seed, which entries, and how each run is played.</summary>
public sealed class VerifyOptions
{
    public int Seeds { get; init; } = 3;

    /// <summary>Run k of every entry uses seed <c>FirstSeed + k</c>, so a row can be replayed.</summary>
    public int FirstSeed { get; init; } = 1;

    /// <summary>0-based entry indices to play; null for the whole catalogue.</summary>
    public IReadOnlyCollection<int>? Entries { get; init; }

    public EntryRunOptions Run { get; init; } = new();
}
