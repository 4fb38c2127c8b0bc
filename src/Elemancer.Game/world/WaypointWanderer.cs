using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.World;

/// <summary>
/// Flies its object from waypoint to waypoint at a steady speed, turning toward where it goes and picking
/// the next node at random on arrival (birds over the islands). A node without successors ends the flight there.
/// </summary>
public sealed class WaypointWanderer : Component
{
    public Waypoint? target;

    /// <summary>Units per second.</summary>
    public float speed = 4f;

    /// <summary>Degrees per second the heading may turn.</summary>
    public float turnSpeed = 120f;

    /// <summary>How close counts as arrived.</summary>
    public float arriveDistance = 0.5f;

    protected override void OnFrame()
    {
        if (!target.Exists())
        {
            return;
        }

        var t = Transform;
        var to = target.Transform.Position - t.Position;
        float distance = to.Length();
        if (distance <= arriveDistance)
        {
            target = target.GetNextWaypoint();
            return;
        }

        float dt = Engine.Time.DeltaTime;
        var wanted = Rotations.LookRotation(to / distance);
        t.Rotation = Rotations.TurnTowards(t.Rotation, wanted, turnSpeed * dt);

        // Along the heading, with a pull straight at the node so a sharp turn cannot circle it forever.
        var step = Vector3.Normalize(t.Forward + (to / distance)) * float.Min(speed * dt, distance);
        t.Position += step;
    }
}
