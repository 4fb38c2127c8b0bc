using System.Numerics;

namespace Elemancer.Platform.Physics;

/// <summary>
/// The solid of a collider in its object's local space, before the object's scale: a box (full size), a
/// sphere, a capsule standing on the local y axis (total height, caps included) or the convex hull of points.
/// </summary>
public readonly struct ColliderShape
{
    private readonly Vector3[]? points;

    private ColliderShape(ColliderShapeKind kind, Vector3 size, float radius, float height, Vector3[]? points)
    {
        Kind = kind;
        Size = size;
        Radius = radius;
        Height = height;
        this.points = points;
    }

    public ColliderShapeKind Kind { get; }

    /// <summary>Full size of a box along the local axes.</summary>
    public Vector3 Size { get; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; }

    /// <summary>End-to-end height of a capsule along the local y axis.</summary>
    public float Height { get; }

    /// <summary>Points whose convex hull is the solid (convex hulls only).</summary>
    public IReadOnlyList<Vector3> Points => points ?? [];

    public static ColliderShape Box(Vector3 size) => new(ColliderShapeKind.Box, Positive(size), 0f, 0f, null);

    public static ColliderShape Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    public static ColliderShape Sphere(float radius) => new(ColliderShapeKind.Sphere, Vector3.Zero, Positive(radius), 0f, null);

    /// <summary>A capsule on the local y axis; a height below twice the radius gives a sphere.</summary>
    public static ColliderShape Capsule(float radius, float height)
    {
        float r = Positive(radius);
        return new(ColliderShapeKind.Capsule, Vector3.Zero, r, Math.Max(height, 2f * r), null);
    }

    /// <summary>The convex hull of <paramref name="hullPoints"/> (at least four points not on one plane).</summary>
    public static ColliderShape ConvexHull(IEnumerable<Vector3> hullPoints)
    {
        ArgumentNullException.ThrowIfNull(hullPoints);
        var copy = hullPoints.ToArray();
        if (copy.Length < 4)
        {
            throw new ArgumentException("a convex hull needs at least four points", nameof(hullPoints));
        }

        return new(ColliderShapeKind.ConvexHull, Vector3.Zero, 0f, 0f, copy);
    }

    internal Vector3[]? HullPoints => points;

    // Degenerate solids make the library divide by zero; keep a sliver instead.
    private static float Positive(float value) => float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;

    private static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
