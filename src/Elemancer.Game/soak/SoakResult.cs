using System.Globalization;

namespace Elemancer.Game.Soak;

/// <summary>What a soak found: levels played, faults by kind, the heap after a full collection early and at the end.</summary>
public sealed class SoakResult
{
    public int Levels { get; init; }

    public int Exceptions { get; init; }

    public int Stalls { get; init; }

    public int CensusFaults { get; init; }

    /// <summary>Managed heap after a full collection at level 10 (or the first level of a shorter run), in bytes.</summary>
    public long HeapStartBytes { get; init; }

    public long HeapEndBytes { get; init; }

    public IReadOnlyList<string> Faults { get; init; } = [];

    /// <summary>Where the failing run's replay was written, if it was.</summary>
    public string? ReplayPath { get; init; }

    public bool Clean => Exceptions == 0 && Stalls == 0 && CensusFaults == 0;

    /// <summary>"soak: levels=N exceptions=E stalls=S heap_start_mb=… heap_end_mb=…" (and the census faults when there were any).</summary>
    public string Line => string.Create(
        CultureInfo.InvariantCulture,
        $"soak: levels={Levels} exceptions={Exceptions} stalls={Stalls} heap_start_mb={HeapStartBytes / 1048576.0:0.0} heap_end_mb={HeapEndBytes / 1048576.0:0.0}{(CensusFaults > 0 ? $" census_faults={CensusFaults}" : string.Empty)}");
}
