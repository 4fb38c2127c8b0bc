/*
 * Answers particle segment casts against a list of axis-aligned boxes. CastSegment skips boxes
 * whose layer bit is not in the mask, asks Slab how far along the segment each remaining box is
 * entered, and keeps the smallest fraction. Casts counts the queries, whether or not they hit.
 */
using System.Numerics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Particles;

/// <summary>A collision world of axis-aligned boxes, enough to show what particles do on contact.</summary>
internal sealed class ShapeWorld : IParticleCollisionWorld
{
    private readonly List<(Collider Collider, Vector3 Min, Vector3 Max)> boxes = [];

    public int Casts { get; private set; }

    public void AddBox(Collider collider, Vector3 center, Vector3 size) => boxes.Add((collider, center - (size / 2f), center + (size / 2f)));

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        Casts++;
        hit = default;
        float best = float.MaxValue;
        foreach (var (collider, min, max) in boxes)
        {
            // On equal fractions the box added first stays the hit, because a later one must be
            // strictly nearer.
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0 || !Slab(from, to, min, max, out float t, out var normal) || t >= best)
            {
                continue;
            }

            best = t;
            hit = new ParticleCollisionHit(collider, Vector3.Lerp(from, to, t), normal);
        }

        return best <= 1f;
    }

    private static bool Slab(Vector3 from, Vector3 to, Vector3 min, Vector3 max, out float enter, out Vector3 normal)
    {
        var d = to - from;
        enter = 0f;
        float exit = 1f;
        normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (float.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            // Going from y = 2 to y = 0 into a box spanning 0 to 1 gives 1 and 0.5; swapped, entry
            // is 0.5 and the normal points up.
            float t1 = (lo - o) / v, t2 = (hi - o) / v;
            var n = Vector3.Zero;
            n[axis] = v > 0 ? -1f : 1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                normal = n;
            }

            exit = float.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        // A segment that starts inside a box or on its face never raises enter above 0, so it
        // counts as a miss.
        return normal != Vector3.Zero;
    }
}
