using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>
/// Which hazards stand on which island of a layout, in the island's frame: the mage lands at z = −3.2 and
/// the enemies stand round z = 2.2, so hazards beside them (|x| ≥ 2.4) stay out of the
/// way the enemies walk. A layout named here gets its hazards when it is built; add a line to dress another.
/// The tutorial keeps its islands bare, so its one lesson is the only thing going on. Layouts with hanging spots
/// get a hanging platform at each of them besides (<see cref="HazardsContent.DressLayout"/>).
/// </summary>
public static class LayoutHazards
{
    /// <summary>Over where a combination's enemies stand and the first steps of their way to the mage.</summary>
    public static readonly Vector3 OverTheSpawns = new(0f, 0f, 1.5f);

    /// <summary>Beside the enemies and a step nearer the mage, so nothing stands in the way of a spell cast at it.</summary>
    public static readonly Vector3 BesideTheSpawns = new(2.4f, 0f, 1.3f);

    private static readonly Dictionary<string, HazardSpot[][]> ByLayout = new(StringComparer.Ordinal)
    {
        [Layouts.TwinIslands] =
        [
            [new(HazardKind.Crate, new(-2.6f, 0f, 0.1f), 10f)],
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Barrel, new(-2.5f, 0f, 1.6f)), new(HazardKind.Crystal, new(-2.6f, 0f, -0.2f))],
        ],
        [Layouts.IslandChain] =
        [
            [new(HazardKind.TeslaCoil, new(2.6f, 0f, 1.6f)), new(HazardKind.Crystal, new(-2.7f, 0f, 0.2f))],
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Crate, new(-2.6f, 0f, 0.1f), 15f)],
            [new(HazardKind.HangingPlatform, OverTheSpawns), new(HazardKind.Crate, new(-2.6f, 0f, -0.4f), 35f)],
        ],
        [Layouts.WindingIslands] =
        [
            [new(HazardKind.Barrel, new(-2.4f, 0f, 1.3f)), new(HazardKind.Crate, new(2.6f, 0f, 0.2f))],
            [new(HazardKind.HangingPlatform, OverTheSpawns)],
            [new(HazardKind.TeslaCoil, new(-2.6f, 0f, 1.6f)), new(HazardKind.Crystal, new(2.7f, 0f, -0.2f))],
        ],
        [Layouts.LongIslandChain] =
        [
            [new(HazardKind.HangingPlatform, OverTheSpawns), new(HazardKind.Crate, new(2.6f, 0f, -0.3f))],
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Crystal, new(-2.7f, 0f, -0.1f))],
            [new(HazardKind.WetTeslaCoil, new(2.6f, 0f, 1.4f))],
            [new(HazardKind.TeslaCoil, new(-2.6f, 0f, 1.6f)), new(HazardKind.Barrel, BesideTheSpawns)],
        ],

        // Shaped layouts: only their round islands, whose ground is as wide as the first layouts'.
        [ShapedLayouts.LongStraight] =
        [
            [],
            [new(HazardKind.TeslaCoil, new(2.6f, 0f, 1.6f))],
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Crate, new(-2.6f, 0f, 0.1f), 25f)],
            [new(HazardKind.Crystal, new(2.7f, 0f, -0.2f))],
            [new(HazardKind.WetTeslaCoil, new(-2.6f, 0f, 1.4f))],
        ],
        [ShapedLayouts.RightTurn] =
        [
            [new(HazardKind.Crate, new(2.6f, 0f, 0.2f))],
            [new(HazardKind.Barrel, new(-2.4f, 0f, 1.3f))],
            [new(HazardKind.TeslaCoil, new(2.6f, 0f, 1.6f))],
        ],
        [ShapedLayouts.ZigZag] =
        [
            [],
            [new(HazardKind.Barrel, BesideTheSpawns)],
            [new(HazardKind.Crystal, new(-2.7f, 0f, 0f))],
            [new(HazardKind.TeslaCoil, new(-2.6f, 0f, 1.6f))],
            [],
        ],
        [ShapedLayouts.StairsUp] =
        [
            [new(HazardKind.Crate, new(2.6f, 0f, 0.2f))],
            [],
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Barrel, new(-2.4f, 0f, 1.3f))],
            [],
        ],

        // Breakables alone, as scenery the enemies' fall or a spell can shatter: the first hazards a player meets.
        [ShapedLayouts.StairsDown] =
        [
            [new(HazardKind.Crate, new(2.6f, 0f, 0.2f), 20f), new(HazardKind.Crystal, new(-2.7f, 0f, -0.3f))],
            [new(HazardKind.Crate, new(-2.6f, 0f, 0.1f)), new(HazardKind.Crate, new(2.7f, 0f, -0.6f), 40f)],
            [new(HazardKind.Crystal, new(2.7f, 0f, 0.1f)), new(HazardKind.Crate, new(-2.6f, 0f, -0.4f), 15f)],
        ],

        // Coils alone (the strip it starts on has no room beside its enemies).
        [ShapedLayouts.BridgeStart] =
        [
            [],
            [new(HazardKind.TeslaCoil, new(2.6f, 0f, 1.6f))],
            [new(HazardKind.TeslaCoil, new(-2.6f, 0f, 1.6f)), new(HazardKind.Crystal, new(2.7f, 0f, -0.2f))],
        ],
        [ShapedLayouts.GrandTour] =
        [
            [new(HazardKind.Barrel, BesideTheSpawns), new(HazardKind.Crate, new(-2.6f, 0f, 0f), 30f)],
            [],
            [],
            [new(HazardKind.WetTeslaCoil, new(2.6f, 0f, 1.4f))],
            [new(HazardKind.TeslaCoil, new(-2.6f, 0f, 1.6f)), new(HazardKind.Barrel, BesideTheSpawns)],
        ],
        [ShapedLayouts.CliffPair] =
        [
            [new(HazardKind.Barrel, new(-2.4f, 0f, 1.3f)), new(HazardKind.Crystal, new(2.7f, 0f, -0.1f))],
            [],
        ],
    };

    /// <summary>The layouts this table dresses, with the number of islands it gives hazards for.</summary>
    public static IEnumerable<(string Layout, int Islands)> Dressed => ByLayout.Select(p => (p.Key, p.Value.Length));

    /// <summary>The hazards of island <paramref name="island"/> of <paramref name="layout"/> (none for a layout or island not listed).</summary>
    public static IReadOnlyList<HazardSpot> For(string layout, int island) =>
        ByLayout.TryGetValue(layout, out var islands) && (uint)island < (uint)islands.Length ? islands[island] : [];
}
