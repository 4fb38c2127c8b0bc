/*
 * Holds a table of island chains and turns each row into a scene object through LayoutBuilder. A
 * row gives the layout's name, a seed and its pieces in order, written with the helper P. Each
 * chain starts at the origin and its z grows from piece to piece, while x makes the turns and y
 * the climbs and drops. Build makes new objects on each call and keeps nothing between calls.
 */
using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// Layouts of two to five islands of mixed outlines: long chains, turns, climbs and drops, narrow strips
/// where a push sideways kills, islands kept free over the enemies for a hanging platform, and two short
/// chains that carry no hazards, for the first lessons.
/// </summary>
public static class ShapedLayouts
{
    /// <summary>
    /// Five round islands, each 17 further along z, the usual step between round ones in this
    /// table.
    /// </summary>
    public const string LongStraight = "LongStraight";
    /// <summary>
    /// The last island lies 17 to the side but only 4 further on, so the turn is almost square.
    /// </summary>
    public const string RightTurn = "RightTurn";
    public const string LeftHook = "LeftHook";
    public const string ZigZag = "ZigZag";
    /// <summary>
    /// Each island is 2.5 higher than the one before, ending at 7.5.
    /// </summary>
    public const string StairsUp = "StairsUp";
    public const string StairsDown = "StairsDown";
    /// <summary>
    /// The bridge's centre is 19 from each neighbour instead of 17.
    /// </summary>
    public const string NarrowBridge = "NarrowBridge";
    public const string TwinBridges = "TwinBridges";
    public const string BridgeStart = "BridgeStart";
    public const string HangingCourt = "HangingCourt";
    /// <summary>
    /// Small islands stand 14 apart; the last piece is round again and gets a step of 15.
    /// </summary>
    public const string SmallSteps = "SmallSteps";
    public const string GrandTour = "GrandTour";
    /// <summary>
    /// Climbs 4 in a single step, the steepest rise in the table.
    /// </summary>
    public const string CliffPair = "CliffPair";
    public const string QuietPair = "QuietPair";
    public const string QuietBend = "QuietBend";

    /// <summary>
    /// These short names keep the table's rows readable. Round must stay a constant because it is
    /// also a default parameter value of P.
    /// </summary>
    private const IslandShape Round = IslandShape.Round;
    private const IslandShape Small = IslandShape.Small;
    private const IslandShape Bridge = IslandShape.Bridge;

    /// <summary>Every layout of this family, each with its own seed for its islands' shapes.</summary>
    public static SceneObject[] Build(SurroundingsMaterials materials) =>
    [
        LayoutBuilder.Build(materials, LongStraight, 60, [P(0f, 0f, 0f), P(1f, 0.5f, 17f), P(-1f, 1f, 34f), P(0.5f, 0.6f, 51f), P(0f, 1.2f, 68f)]),
        LayoutBuilder.Build(materials, RightTurn, 61, [P(0f, 0f, 0f), P(0f, 0.6f, 17f), P(17f, 1.2f, 21f)]),
        LayoutBuilder.Build(materials, LeftHook, 62, [P(0f, 0f, 0f), P(-2f, 0.5f, 17f), P(-17f, 1f, 24f), P(-22f, 1.6f, 40f)]),
        LayoutBuilder.Build(materials, ZigZag, 63, [P(0f, 0f, 0f), P(7f, 0.4f, 16f), P(-1f, 0.8f, 32f), P(7f, 1.2f, 48f), P(0f, 1.6f, 64f)]),
        LayoutBuilder.Build(materials, StairsUp, 64, [P(0f, 0f, 0f), P(0f, 2.5f, 16f), P(1f, 5f, 32f), P(0f, 7.5f, 48f)]),
        LayoutBuilder.Build(materials, StairsDown, 65, [P(0f, 0f, 0f), P(1.5f, -3f, 16.5f), P(-1f, -6f, 33f)]),
        LayoutBuilder.Build(materials, NarrowBridge, 66, [P(0f, 0f, 0f), P(0f, 0.5f, 19f, Bridge), P(0f, 1f, 38f)]),
        LayoutBuilder.Build(materials, TwinBridges, 67, [P(0f, 0f, 0f), P(0f, 0.4f, 19f, Bridge), P(2f, 1f, 40f, Bridge), P(1f, 1.5f, 59f)]),
        LayoutBuilder.Build(materials, BridgeStart, 68, [P(0f, 0f, 0f, Bridge), P(0f, 0.8f, 19f), P(3f, 1.4f, 36f)]),
        LayoutBuilder.Build(materials, HangingCourt, 69, [P(0f, 0f, 0f, Round, true), P(2f, 0.6f, 17f), P(0f, 1.2f, 34f, Round, true)]),
        LayoutBuilder.Build(materials, SmallSteps, 70, [P(0f, 0f, 0f, Small), P(2f, 1f, 14f, Small), P(-2f, 2f, 28f, Small), P(2f, 1.5f, 42f, Small), P(0f, 2.5f, 57f)]),
        LayoutBuilder.Build(materials, GrandTour, 71, [P(0f, 0f, 0f), P(0f, 0.5f, 19f, Bridge), P(6f, 1.5f, 37f, Small, true), P(-4f, 3f, 51f), P(0f, 2f, 68f)]),
        LayoutBuilder.Build(materials, CliffPair, 72, [P(0f, 0f, 0f), P(0f, 4f, 17f, Round, true)]),
        LayoutBuilder.Build(materials, QuietPair, 73, [P(0f, 0f, 0f), P(1.5f, 0.5f, 17f)]),
        LayoutBuilder.Build(materials, QuietBend, 74, [P(0f, 0f, 0f), P(-3f, 0.6f, 16.5f), P(1f, 1.2f, 33f)]),
    ];

    /// <summary>
    /// A piece with only a position is round and has no hanging room. The flag comes after the
    /// shape, so a round island with room above spells out both, as in P(0f, 4f, 17f, Round, true).
    /// </summary>
    private static IslandPiece P(float x, float y, float z, IslandShape shape = Round, bool hangingRoom = false) =>
        new(new Vector3(x, y, z), shape, hangingRoom);
}
