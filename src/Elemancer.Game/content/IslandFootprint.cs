using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>
/// The measures of one island outline, in the island's own frame (+z toward the next island): its mesh,
/// its walkable top, the volume that kills enemies that leave it, and where the mage and the enemies stand.
/// </summary>
internal sealed class IslandFootprint
{
    /// <summary>The round island of the first layouts, so old and new layouts look and play alike.</summary>
    public static readonly IslandFootprint Round = new()
    {
        MeshRadius = Layouts.IslandRadius,
        Depth = Layouts.IslandRadius * 0.95f,
        GroundHalf = new Vector2(Layouts.IslandRadius * 0.72f),
        Landing = Layouts.LandingOffset,
        Combination = Layouts.CombinationOffset,
        BeforeLanding = Layouts.BeforeLandingOffset,
        TriggerSize = Layouts.TriggerSize,
        Reach = Layouts.IslandRadius,
        DressingRadius = Layouts.IslandRadius,
    };

    public static readonly IslandFootprint Small = new()
    {
        MeshRadius = 4f,
        Depth = 3.8f,
        GroundHalf = new Vector2(4f * 0.72f),
        Landing = new Vector3(0f, 0f, -2.5f),
        Combination = new Vector3(0f, 0f, 1.7f),
        BeforeLanding = new Vector3(0f, 3f, 5.5f),
        TriggerSize = new Vector3(4f * 2.3f, 7f, 4f * 2.3f),
        Reach = 4f,
        DressingRadius = 4f,
    };

    // A round island mesh stretched into a ridge: narrow across, long along the way.
    public static readonly IslandFootprint Bridge = new()
    {
        MeshRadius = Layouts.IslandRadius,
        Depth = 3f,
        Stretch = new Vector2(0.3f, 1.4f),
        GroundHalf = new Vector2(1.05f, 5.2f),
        Landing = new Vector3(0f, 0f, -4.3f),
        Combination = new Vector3(0f, 0f, 1.9f),
        BeforeLanding = new Vector3(0f, 3f, 8.5f),
        TriggerSize = new Vector3(3f, 7f, 12.4f),
        Reach = Layouts.IslandRadius * 1.4f,
        DressingRadius = 0f,
    };

    public float MeshRadius { get; private init; }

    public float Depth { get; private init; }

    /// <summary>Scale of the island mesh across (x) and along (z).</summary>
    public Vector2 Stretch { get; private init; } = Vector2.One;

    /// <summary>Half width and half length of the strip's walkable middle (where its edge dressing goes).</summary>
    public Vector2 GroundHalf { get; private init; }

    public Vector3 Landing { get; private init; }

    public Vector3 Combination { get; private init; }

    public Vector3 BeforeLanding { get; private init; }

    public Vector3 TriggerSize { get; private init; }

    /// <summary>How far the island reaches from its middle along the way.</summary>
    public float Reach { get; private init; }

    /// <summary>Radius trees and rocks are scattered on; 0 for strips, which get edge tufts instead.</summary>
    public float DressingRadius { get; private init; }

    public static IslandFootprint Of(IslandShape shape) => shape switch
    {
        IslandShape.Small => Small,
        IslandShape.Bridge => Bridge,
        _ => Round,
    };
}
