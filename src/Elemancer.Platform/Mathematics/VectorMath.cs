/*
 * Steps, measures, projects and damps vectors, and builds and tests convex outlines in 2D. Helpers
 * that divide by a length check it first, so zero vectors give a defined result instead of NaN.
 * ConvexHull and ConvexContains share Cross as their side test and the same anticlockwise order,
 * so a hull can be passed straight on; one with fewer than three corners contains nothing.
 */
using System.Numerics;

namespace Elemancer.Platform.Mathematics;

/// <summary>Vector helpers the game's movement and aiming code leans on.</summary>
public static class VectorMath
{
    public static Vector3 StepTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance < MathUtil.Epsilon)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    /// <summary>Unsigned angle between two directions in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = float.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine just past 1, where Acos would return NaN.
        float dot = MathUtil.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return float.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, signed by the turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = float.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // About +z, the turn from x to y gives 90 and from y to x gives -90. A zero sign, as for
        // exactly opposite directions, keeps the angle positive.
        return sign < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sqr = planeNormal.LengthSquared();
        if (sqr < 1e-15f)
        {
            return vector;
        }

        // Dividing by the squared length lets the normal have any length: (3, 4, 0) with normal
        // (0, 2, 0) gives (3, 0, 0).
        return vector - (planeNormal * (Vector3.Dot(vector, planeNormal) / sqr));
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        float length = v.Length();
        return length > maxLength && length > 0f ? v / length * maxLength : v;
    }

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 DampTowards(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        // Each axis is damped separately with no speed limit, and the three new velocities must go
        // back to the caller for the next step.
        var result = new Vector3(
            MathUtil.DampTowards(current.X, target.X, ref vx, smoothTime, deltaTime),
            MathUtil.DampTowards(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            MathUtil.DampTowards(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>The convex hull of the points, anticlockwise.</summary>
    public static Vector2[] ConvexHull(Vector2[] points)
    {
        // Sorting a copy leaves the caller's array in its own order.
        var sorted = (Vector2[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (sorted.Length < 3)
        {
            return sorted;
        }

        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        // The lower chain runs left to right. A last point that makes a clockwise or straight turn
        // is dropped, which also removes duplicates and points along an edge.
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        // The upper chain runs back from the point before the rightmost, which is already placed.
        // The bound lower stops it from popping points of the finished lower chain.
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = sorted[i];
        }

        // The walk ends on its starting point, so the last entry is cut. A square with its centre
        // fills five entries and returns four corners; points all on one line return two.
        return hull[..(k - 1)];
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the edge of a convex outline given anticlockwise.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        if (outline.Length < 3)
        {
            return false;
        }

        for (int i = 0; i < outline.Length; i++)
        {
            // The remainder joins the last corner to the first. A negative product puts the point
            // right of an edge, hence outside; zero is on the edge's line and passes.
            if (Cross(outline[i], outline[(i + 1) % outline.Length], point) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Positive when o, a, b turn anticlockwise with y up: (0, 0), (1, 0), (0, 1) gives 1. Zero
    /// means they lie on one line.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
