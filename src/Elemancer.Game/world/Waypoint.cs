using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>A node of a waypoint graph: its successors, one of which it hands out at random.</summary>
public sealed class Waypoint : Component
{
    public List<Waypoint> nextWaypoints = [];

    /// <summary>A successor drawn uniformly at random, or null for a node without any.</summary>
    public Waypoint? GetNextWaypoint() => nextWaypoints.Count == 0 ? null : nextWaypoints.GetRandomElement();
}
