namespace Elemancer.Game.Verify;

/// <summary>What one play of one catalogue entry showed.</summary>
public sealed class EntryRunResult
{
    public required int EntryIndex { get; init; }

    public required int Seed { get; init; }

    public required EntryOutcome Outcome { get; init; }

    /// <summary>Game seconds from the start button to the win or the loss (or to the time limit).</summary>
    public required double GameSeconds { get; init; }

    /// <summary>The level's name as the game reports it ("level_tutorial", "level_3").</summary>
    public required string LevelName { get; init; }

    /// <summary>The spells the mage cast, by template name, in order of first use.</summary>
    public required IReadOnlyList<string> SpellsCast { get; init; }

    /// <summary>The hazards the built level holds, by kind, each with its count.</summary>
    public required IReadOnlyList<string> Hazards { get; init; }

    /// <summary>Error lines and exceptions the run logged or threw.</summary>
    public required IReadOnlyList<string> Errors { get; init; }

    public required int Warnings { get; init; }

    public required long Frames { get; init; }

    /// <summary>Wall-clock seconds the run's frames took (the engine's steps alone, not the set-up).</summary>
    public required double StepWallSeconds { get; init; }
}
