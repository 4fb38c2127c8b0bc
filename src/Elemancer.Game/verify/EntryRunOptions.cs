using Elemancer.Game.Content;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Verify;

/// <summary>How a catalogue entry is played headless: the game set-up, the player, and the time it may take.</summary>
public sealed class EntryRunOptions
{
    public const float DefaultTimeLimit = 180f;

    public GameSetup Setup { get; init; } = new();

    /// <summary>Game seconds from the level's load; a run still going then has timed out.</summary>
    public float TimeLimit { get; init; } = DefaultTimeLimit;

    /// <summary>
    /// Makes the player for one run: given the run's engine once its game scene is up, returns what to do
    /// before each frame (through the pointer, as a person would). Null: the autoplay bot.
    /// </summary>
    public Func<Engine, Action>? Player { get; init; }
}
