using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>
/// Which hazards stand on which island of a layout, in the island's frame: the mage lands at z = −3.2 and
/// the enemies stand round z = 2.2, so hazards beside or behind them (|x| ≥ 2.4 or z ≥ 3) stay out of the
/// way the enemies walk. A layout named here gets its hazards when it is built; add a line to dress another.
/// </summary>
public static class LayoutHazards
{
    /// <summary>Over the middle of where a combination's enemies stand.</summary>
    public static readonly Vector3 OverTheSpawns = new(0f, 0f, 2.1f);

    private static readonly Dictionary<string, HazardSpot[][]> ByLayout = new(StringComparer.Ordinal)
    {
        [Layouts.TutorialIslands] =
        [
            [],
            [new(HazardKind.Crate, new(2.7f, 0f, -1.4f), 20f)],
        ],
        [Layouts.TwinIslands] =
        [
            [new(HazardKind.Crate, new(-2.6f, 0f, -1.2f), 10f)],
            [new(HazardKind.Barrel, new(1.4f, 0f, 3.4f)), new(HazardKind.Barrel, new(-1.9f, 0f, 3.2f)), new(HazardKind.Crystal, new(2.7f, 0f, -0.8f))],
        ],
        [Layouts.IslandChain] =
        [
            [new(HazardKind.Crystal, new(-2.7f, 0f, -0.6f))],
            [new(HazardKind.TeslaCoil, new(2.7f, 0f, 2.9f))],
            [new(HazardKind.HangingPlatform, OverTheSpawns), new(HazardKind.Crate, new(-2.6f, 0f, -1.6f), 35f)],
        ],
        [Layouts.WindingIslands] =
        [
            [new(HazardKind.Barrel, new(-1.6f, 0f, 3.5f)), new(HazardKind.Crate, new(2.7f, 0f, -1.0f))],
            [new(HazardKind.HangingPlatform, OverTheSpawns)],
            [new(HazardKind.TeslaCoil, new(-2.7f, 0f, 2.9f)), new(HazardKind.Crystal, new(2.7f, 0f, -1.2f))],
        ],
        [Layouts.LongIslandChain] =
        [
            [new(HazardKind.Crate, new(2.6f, 0f, -1.3f))],
            [new(HazardKind.Barrel, new(0.9f, 0f, 3.6f)), new(HazardKind.Crystal, new(-2.7f, 0f, -0.9f))],
            [new(HazardKind.WetTeslaCoil, new(2.7f, 0f, 3.0f))],
            [new(HazardKind.HangingPlatform, OverTheSpawns), new(HazardKind.TeslaCoil, new(-2.8f, 0f, 3.3f))],
        ],
    };

    /// <summary>The hazards of island <paramref name="island"/> of <paramref name="layout"/> (none for a layout or island not listed).</summary>
    public static IReadOnlyList<HazardSpot> For(string layout, int island) =>
        ByLayout.TryGetValue(layout, out var islands) && (uint)island < (uint)islands.Length ? islands[island] : [];
}
