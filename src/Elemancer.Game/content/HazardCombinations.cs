using System.Numerics;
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

    /// <summary>Every hazard-carrying combination, built with <paramref name="hazards"/>.</summary>
    public static SceneObject[] Build(HazardsContent hazards)
    {
        ArgumentNullException.ThrowIfNull(hazards);
        return
        [
            With(hazards, Combinations.Make(PairWire, Combinations.Two, randomise: true), new HazardSpot(HazardKind.Wire, WireAcrossTheWay)),
            With(hazards, Combinations.Make(TrioWire, Combinations.Three, randomise: true), new HazardSpot(HazardKind.WireShockingAll, WireAcrossTheWay)),
            With(hazards, Combinations.Make(TrioBarrel, Combinations.Three, randomise: true), new HazardSpot(HazardKind.Barrel, new Vector3(2.6f, 0f, 0.9f))),
            With(hazards, Combinations.Make(QuartetBarrels, Combinations.Four, randomise: false), new HazardSpot(HazardKind.Barrel, new Vector3(-2.9f, 0f, 0.8f)), new HazardSpot(HazardKind.Barrel, new Vector3(2.9f, 0f, 0.8f))),
            With(hazards, Combinations.Make(WedgeWire, Formations.Wedge, randomise: true), new HazardSpot(HazardKind.Wire, WireAcrossTheWay)),
            With(hazards, Combinations.Make(FlanksWire, Formations.Flanks, randomise: true), new HazardSpot(HazardKind.WireShockingAll, WireAcrossTheWay)),
            With(hazards, Combinations.Make(WedgeBarrel, Formations.Wedge, randomise: true), new HazardSpot(HazardKind.Barrel, new Vector3(-2.7f, 0f, 0.6f))),
            With(hazards, Combinations.Make(SextetBarrels, Formations.Six, randomise: true), new HazardSpot(HazardKind.Barrel, new Vector3(-3.1f, 0f, 1.5f)), new HazardSpot(HazardKind.Barrel, new Vector3(3.1f, 0f, 1.5f))),
        ];
    }

    private static SceneObject With(HazardsContent hazards, SceneObject combination, params HazardSpot[] spots)
    {
        hazards.PlaceAll(combination.Transform, spots);
        return combination;
    }
}
