using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider along the ray from <paramref name="origin"/> within <paramref name="maxDistance"/>
    /// on the layers of <paramref name="layerMask"/>. Colliders the ray starts inside are passed through.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        if (!TryDirection(direction, out var dir) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        Prepare();
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape tagged)
        {
            return false;
        }

        hit = new PhysicsHit(tagged.Owner, origin + (dir * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// (unlimited unless <paramref name="maxDistance"/> says otherwise) and reports the first collider it touches;
    /// colliders it starts in are passed through. <see cref="PhysicsHit.Distance"/> is how far the centre travelled.
    /// </summary>
    public bool CastSphere(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        if (!TryDirection(direction, out var dir) || !(maxDistance > 0f) || !IsFinite(origin) || !(radius >= 0f))
        {
            return false;
        }

        if (radius < 1e-5f)
        {
            return CastRay(origin, direction, out hit, maxDistance, layerMask, triggers);
        }

        Prepare();
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointB;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape tagged)
        {
            return false;
        }

        // The sweep's normal points from the moving sphere into what it hit.
        hit = new PhysicsHit(tagged.Owner, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider overlapping the sphere, on the layers
    /// of <paramref name="layerMask"/>, in the order the colliders joined the world; returns how many.
    /// </summary>
    public int FindOverlaps(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(centre))
        {
            return 0;
        }

        Prepare();
        BeginQuery(layerMask, triggers);
        var c = centre.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!AcceptProxy(candidates[i]) || candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } rb)
            {
                continue;
            }

            var orientation = rb.Orientation;
            var position = rb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position))
            {
                results.Add(((IColliderShape)shape).Owner);
            }
        }

        candidates.Clear();
        results.Sort(ColliderOrder.ByJoining);
        return results.Count;
    }

    /// <summary>Nearest point of a collider's surface to <paramref name="point"/>; false when inside or not in the world.</summary>
    internal bool NearestSurfacePoint(Collider collider, Vector3 point, out Vector3 nearest, out Vector3 normal)
    {
        nearest = point;
        normal = Vector3.Zero;
        Prepare();
        var st = collider.State;
        if (!st.Bound || st.Shape is not { } shape || shape.RigidBody is not { } rb)
        {
            return false;
        }

        var probe = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var orientation = rb.Orientation;
        var p = point.ToJ();
        var position = rb.Position;
        if (!NarrowPhase.Distance(probe, shape, identity, orientation, p, position, out _, out var onShape, out var towardShape, out float distance) || distance <= 0f)
        {
            return false;
        }

        nearest = onShape.ToNumerics();
        normal = -towardShape.ToNumerics();
        return true;
    }

    private void BeginQuery(int layerMask, TriggerHits triggers)
    {
        queryMask = (uint)layerMask;
        queryTriggers = triggers switch
        {
            TriggerHits.Ignore => false,
            TriggerHits.Include => true,
            _ => QueriesSeeTriggers,
        };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape tagged)
        {
            return false;
        }

        var st = tagged.Owner.State;
        return st.Bound && (queryMask & (1u << st.Layer)) != 0 && (queryTriggers || !st.Trigger);
    }

    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-9f)
        {
            unit = Vector3.Zero;
            return false;
        }

        unit = direction / length;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
