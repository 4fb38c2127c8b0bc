using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// Combinations that bring hazards with them, in the combination's frame (+z toward the mage): a live
/// wire across the enemies' way, so it arms when their segment starts, or barrels among them, a step in front of the enemies at the side, so the mage can hit them.
/// Only for round islands: a wire's posts and a barrel at the side stand past a strip's ground.
/// </summary>
public static class HazardCombinations
{
    public const string PairWire = "PairWire";
    public const string TrioWire = "TrioWire";
    public const string TrioBarrel = "TrioBarrel";
    public const string QuartetBarrels = "QuartetBarrels";
    public const string WedgeWire = "WedgeWire";
    public const string FlanksWire = "FlanksWire";
    public const string WedgeBarrel = "WedgeBarrel";
    public const string SextetBarrels = "SextetBarrels";

    /// <summary>
    /// Across the enemies' way, nearer the mage than them: they reach it a few seconds after their segment starts,
    /// time enough for the mage, who lands after they set off, to wet them first.
    /// </summary>
    public static readonly Vector3 WireAcrossTheWay = new(0f, 0f, 3.6f);

    private static readonly (string Name, Vector3[] Spawns, bool Randomise, HazardSpot[] Spots)[] All =
    [
        (PairWire, Combinations.Two, true, [new(HazardKind.Wire, WireAcrossTheWay)]),
        (TrioWire, Combinations.Three, true, [new(HazardKind.WireShockingAll, WireAcrossTheWay)]),
        (TrioBarrel, Combinations.Three, true, [new(HazardKind.Barrel, new Vector3(2.6f, 0f, 0.9f))]),
        (QuartetBarrels, Combinations.Four, false, [new(HazardKind.Barrel, new Vector3(-2.9f, 0f, 0.8f)), new(HazardKind.Barrel, new Vector3(2.9f, 0f, 0.8f))]),
        (WedgeWire, Formations.Wedge, true, [new(HazardKind.Wire, WireAcrossTheWay)]),
        (FlanksWire, Formations.Flanks, true, [new(HazardKind.WireShockingAll, WireAcrossTheWay)]),
        (WedgeBarrel, Formations.Wedge, true, [new(HazardKind.Barrel, new Vector3(-2.7f, 0f, 0.6f))]),
        (SextetBarrels, Formations.Six, true, [new(HazardKind.Barrel, new Vector3(-3.1f, 0f, 1.5f)), new(HazardKind.Barrel, new Vector3(3.1f, 0f, 1.5f))]),
    ];

    /// <summary>Every hazard-carrying combination, built with <paramref name="hazards"/>.</summary>
    public static SceneObject[] Build(HazardsContent hazards)
    {
        ArgumentNullException.ThrowIfNull(hazards);
        return [.. All.Select(c => With(hazards, Combinations.Make(c.Name, c.Spawns, c.Randomise), c.Spots))];
    }

    private static SceneObject With(HazardsContent hazards, SceneObject combination, HazardSpot[] spots)
    {
        foreach (var spot in spots)
        {
            // Whichever island the combination is put on clears its trees and rocks from the hazard's place.
            var root = hazards.Place(spot, combination.Transform);
            var clearance = root.Add<DressingClearance>();
            clearance.radius = HazardsContent.HazardClearance;
            if (spot.Kind is HazardKind.Wire or HazardKind.WireShockingAll)
            {
                clearance.footprints = [root.Transform.Find("PostL")!, root.Transform.Find("PostR")!];
            }
        }

        return combination;
    }
}
