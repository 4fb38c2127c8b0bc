namespace Elemancer.Platform.Core;

/// <summary>How an engine is set up; every value has a sensible default.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the global random source (null: from the clock).</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of the stored-settings file (null: <c>ELEMANCER_CONFIG_DIR</c>, else the user's configuration folder).</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Folder of durable game data such as the analytics log (null: <c>ELEMANCER_DATA_DIR</c>, else the user's data folder).</summary>
    public string? DataDirectory { get; init; }

    public float FixedDeltaTime { get; init; } = 1f / 60f;

    public int MaxCatchUpSteps { get; init; } = 8;
}
