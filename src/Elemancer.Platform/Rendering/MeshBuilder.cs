using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// Low-poly, flat-shaded meshes made by code. Simple shapes are centred on the origin; the island's top is
/// at y = 0, and trees and rocks stand on y = 0. Pass a colour to bake it into the vertices (the material
/// colour then tints it); the island, tree and rock use material slots and named colours so shared
/// materials can recolour them ("_GrassColor", "_DirtColor", "_BaseColor").
/// </summary>
public static class MeshBuilder
{
    /// <summary>Colour property of an island's top.</summary>
    public const string GrassColor = "_GrassColor";

    /// <summary>Colour property of an island's underside.</summary>
    public const string DirtColor = "_DirtColor";

    /// <summary>Colour property of tree leaves.</summary>
    public const string BaseColor = "_BaseColor";

    public static Mesh Box(Vector3 size, ColorRgba? color = null)
    {
        var h = size * 0.5f;
        var parts = new MeshParts();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Rotations.Up, -Rotations.Up, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, each scaled to the half size.
            var u = float.Abs(n.Y) > 0.5f ? Vector3.UnitX : Rotations.Up;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            parts.QuadFacing(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n, color);
        }

        return parts.Build("box");
    }

    public static Mesh Sphere(float radius, int rings = 6, int segments = 10, ColorRgba? color = null)
    {
        var parts = new MeshParts();
        AddSphere(parts, Vector3.Zero, new Vector3(radius), rings, segments, color, 0, null, null);
        return parts.Build("sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12, ColorRgba? color = null)
    {
        var parts = new MeshParts();
        AddFrustum(parts, -height * 0.5f, height * 0.5f, radius, radius, segments, color, 0, null);
        return parts.Build("cylinder");
    }

    /// <summary>A cone with its base at y = −height/2 and its tip at y = +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, ColorRgba? color = null)
    {
        var parts = new MeshParts();
        AddFrustum(parts, -height * 0.5f, height * 0.5f, radius, 0f, segments, color, 0, null);
        return parts.Build("cone");
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall in all (at least two radii).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, ColorRgba? color = null)
    {
        height = Math.Max(height, radius * 2f);
        float half = (height * 0.5f) - radius;
        int capRings = Math.Max(2, segments / 4);
        var parts = new MeshParts();
        var ringsPoints = new List<(float Y, float R)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -float.Pi / 2f * (1f - ((float)i / capRings));
            ringsPoints.Add((-half + (float.Sin(a) * radius), float.Cos(a) * radius));
        }

        for (int i = 0; i <= capRings; i++)
        {
            float a = float.Pi / 2f * i / capRings;
            ringsPoints.Add((half + (float.Sin(a) * radius), float.Cos(a) * radius));
        }

        AddLathe(parts, ringsPoints, segments, color, 0, null, Vector3.Zero);
        return parts.Build("capsule");
    }

    /// <summary>A flat rectangle at y = 0 facing up, split into a grid, with texture coordinates 0–1 across it.</summary>
    public static Mesh Plane(float width, float length, int cellsX = 1, int cellsZ = 1, ColorRgba? color = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var parts = new MeshParts();
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                float u0 = (float)x / cellsX, u1 = (float)(x + 1) / cellsX, v0 = (float)z / cellsZ, v1 = (float)(z + 1) / cellsZ;
                var a = new Vector3((u0 - 0.5f) * width, 0, (v0 - 0.5f) * length);
                var b = new Vector3((u0 - 0.5f) * width, 0, (v1 - 0.5f) * length);
                var c = new Vector3((u1 - 0.5f) * width, 0, (v1 - 0.5f) * length);
                var d = new Vector3((u1 - 0.5f) * width, 0, (v0 - 0.5f) * length);
                parts.Triangle(a, b, c, color, 0, null, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                parts.Triangle(a, c, d, color, 0, null, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u1, v0));
            }
        }

        return parts.Build("plane");
    }

    /// <summary>
    /// A floating island: a bumpy grass top at y ≈ 0 (slot 0, "_GrassColor") with a short grass lip, over a
    /// dirt underside (slot 1, "_DirtColor") that tapers to a point <paramref name="depth"/> below.
    /// With one material on the renderer both parts use it, each with its own colour.
    /// </summary>
    public static Mesh Island(int seed, float radius = 3f, float depth = 2.5f, int sides = 9)
    {
        sides = Math.Max(5, sides);
        var random = new Random(seed);
        float Jitter(float amount) => ((float)random.NextDouble() * 2f - 1f) * amount;
        var parts = new MeshParts();

        var rim = new Vector3[sides];
        var inner = new Vector3[sides];
        float phase = Jitter(float.Pi);
        for (int i = 0; i < sides; i++)
        {
            float a = phase + (float.Tau * i / sides) + Jitter(0.25f / sides * float.Tau);
            var dir = new Vector3(float.Cos(a), 0f, float.Sin(a));
            float r = radius * (0.88f + Jitter(0.1f));
            rim[i] = (dir * r) + new Vector3(0, Jitter(0.05f), 0);
            inner[i] = (dir * r * 0.55f) + new Vector3(0, 0.06f + Jitter(0.05f), 0);
        }

        var top = new Vector3(Jitter(0.2f), 0.1f, Jitter(0.2f));
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            parts.TriangleFacing(top, inner[i], inner[j], Rotations.Up, Shade(random, 1f), 0, GrassColor);
            parts.QuadFacing(inner[i], rim[i], rim[j], inner[j], Rotations.Up, Shade(random, 0.97f), 0, GrassColor);
        }

        // Rings of the underside, from the lip down to the tip.
        float lip = Math.Min(0.3f, depth * 0.15f);
        var rings = new List<Vector3[]> { rim };
        float[] levels = [-lip, -depth * 0.45f, -depth * 0.78f];
        float[] widths = [1.0f, 0.72f, 0.38f];
        for (int k = 0; k < levels.Length; k++)
        {
            var ring = new Vector3[sides];
            for (int i = 0; i < sides; i++)
            {
                var flat = new Vector3(rim[i].X, 0, rim[i].Z) * (widths[k] * (k == 0 ? 1.02f : 0.9f + Jitter(0.12f)));
                ring[i] = flat + new Vector3(0, levels[k] + (k == 0 ? 0f : Jitter(0.15f * depth / 2.5f)), 0);
            }

            rings.Add(ring);
        }

        var tip = new Vector3(Jitter(0.3f), -depth, Jitter(0.3f));
        var axisPoint = new Vector3(0, -depth * 0.4f, 0);
        for (int k = 0; k + 1 < rings.Count; k++)
        {
            var upper = rings[k];
            var lower = rings[k + 1];
            bool grassLip = k == 0;
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                var mid = (upper[i] + upper[j] + lower[i] + lower[j]) * 0.25f;
                var outward = mid - new Vector3(0, mid.Y, 0);
                if (grassLip)
                {
                    parts.QuadFacing(upper[i], lower[i], lower[j], upper[j], outward, Shade(random, 0.85f), 0, GrassColor);
                }
                else
                {
                    parts.QuadFacing(upper[i], lower[i], lower[j], upper[j], mid - axisPoint, Shade(random, 0.95f), 1, DirtColor);
                }
            }
        }

        var last = rings[^1];
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (last[i] + last[j] + tip) / 3f;
            parts.TriangleFacing(last[i], last[j], tip, mid - axisPoint, Shade(random, 0.85f), 1, DirtColor);
        }

        return parts.Build($"island {seed}");
    }

    /// <summary>
    /// A low-poly tree standing on y = 0, <paramref name="height"/> tall: a trunk (slot 0, main colour, brown
    /// in its vertices) and a crown of stacked cones or a lumpy ball (slot 1, "_BaseColor").
    /// </summary>
    public static Mesh Tree(int seed, float height = 2f)
    {
        var random = new Random(seed);
        var parts = new MeshParts();
        float trunkTop = height * 0.42f;
        float trunkRadius = height * 0.055f;
        AddFrustum(parts, 0f, trunkTop, trunkRadius * 1.2f, trunkRadius, 6, ColorRgba.FromBytes(120, 82, 54), 0, null);
        if (random.Next(2) == 0)
        {
            // A fir: two or three stacked cones.
            int tiers = 2 + random.Next(2);
            float y = height * 0.28f;
            float r = height * 0.36f;
            float step = (height - y) / (tiers + 0.4f);
            for (int t = 0; t < tiers; t++)
            {
                AddFrustum(parts, y, y + (step * 1.5f), r, 0f, 7, Shade(random, 1f - (t * 0.04f)), 1, BaseColor);
                y += step;
                r *= 0.74f;
            }
        }
        else
        {
            float crown = height * 0.34f;
            AddSphere(parts, new Vector3(0, height - crown, 0), new Vector3(crown, crown * 0.95f, crown), 4, 7, null, 1, BaseColor, random);
        }

        return parts.Build($"tree {seed}");
    }

    /// <summary>A lumpy, flattened rock about <paramref name="size"/> across, sitting on y = 0 (slot 0, main colour, grey in its vertices).</summary>
    public static Mesh Rock(int seed, float size = 0.8f)
    {
        var random = new Random(seed);
        var parts = new MeshParts();
        float r = size * 0.5f;
        AddSphere(parts, new Vector3(0, r * 0.45f, 0), new Vector3(r, r * 0.7f, r * 0.9f), 3, 6, null, 0, null, random, ColorRgba.FromBytes(138, 136, 140));
        return parts.Build($"rock {seed}");
    }

    /// <summary>One mesh holding every part of <paramref name="pieces"/> at its pose: static scenery drawn in a few calls.</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var parts = new MeshParts();
        foreach (var (mesh, transform) in pieces)
        {
            parts.Append(mesh, transform);
        }

        return parts.Build(name);
    }

    private static ColorRgba Shade(Random random, float baseLevel)
    {
        float s = baseLevel * (0.93f + ((float)random.NextDouble() * 0.1f));
        return new ColorRgba(s, s, s);
    }

    // Rings of (y, radius) swept around the y axis; a ring of radius zero closes that end.
    private static void AddLathe(MeshParts parts, List<(float Y, float R)> profile, int segments, ColorRgba? color, int slot, string? property, Vector3 offset)
    {
        segments = Math.Max(3, segments);
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            var (y0, r0) = profile[k];
            var (y1, r1) = profile[k + 1];
            for (int i = 0; i < segments; i++)
            {
                float a0 = float.Tau * i / segments, a1 = float.Tau * (i + 1) / segments;
                var d0 = new Vector3(float.Cos(a0), 0, float.Sin(a0));
                var d1 = new Vector3(float.Cos(a1), 0, float.Sin(a1));
                var p00 = offset + (d0 * r0) + new Vector3(0, y0, 0);
                var p01 = offset + (d1 * r0) + new Vector3(0, y0, 0);
                var p10 = offset + (d0 * r1) + new Vector3(0, y1, 0);
                var p11 = offset + (d1 * r1) + new Vector3(0, y1, 0);
                // Lathed shapes here are convex, so away from the centre is outward.
                var outward = ((p00 + p01 + p10 + p11) * 0.25f) - offset;
                if (r0 > 1e-5f && r1 > 1e-5f)
                {
                    parts.QuadFacing(p00, p10, p11, p01, outward, color, slot, property);
                }
                else if (r0 > 1e-5f)
                {
                    parts.TriangleFacing(p00, p10, p01, outward, color, slot, property);
                }
                else if (r1 > 1e-5f)
                {
                    parts.TriangleFacing(p00, p10, p11, outward, color, slot, property);
                }
            }
        }
    }

    private static void AddFrustum(MeshParts parts, float bottom, float top, float bottomRadius, float topRadius, int segments, ColorRgba? color, int slot, string? property)
    {
        segments = Math.Max(3, segments);
        var center = new Vector3(0, (bottom + top) * 0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = float.Tau * i / segments, a1 = float.Tau * (i + 1) / segments;
            var d0 = new Vector3(float.Cos(a0), 0, float.Sin(a0));
            var d1 = new Vector3(float.Cos(a1), 0, float.Sin(a1));
            var b0 = (d0 * bottomRadius) + new Vector3(0, bottom, 0);
            var b1 = (d1 * bottomRadius) + new Vector3(0, bottom, 0);
            var t0 = (d0 * topRadius) + new Vector3(0, top, 0);
            var t1 = (d1 * topRadius) + new Vector3(0, top, 0);
            var side = (b0 + b1 + t0 + t1) * 0.25f - center;
            if (topRadius > 1e-5f)
            {
                parts.QuadFacing(b0, t0, t1, b1, side, color, slot, property);
                parts.TriangleFacing(new Vector3(0, top, 0), t0, t1, Rotations.Up, color, slot, property);
            }
            else
            {
                parts.TriangleFacing(b0, t0, b1, side, color, slot, property);
            }

            if (bottomRadius > 1e-5f)
            {
                parts.TriangleFacing(new Vector3(0, bottom, 0), b0, b1, -Rotations.Up, color, slot, property);
            }
        }
    }

    // An ellipsoid; with a random source its vertices wobble (rocks, crowns) and its faces vary in shade.
    private static void AddSphere(MeshParts parts, Vector3 center, Vector3 radii, int rings, int segments, ColorRgba? color, int slot, string? property, Random? random, ColorRgba? shadeBase = null)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var grid = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float lat = -float.Pi / 2f + (float.Pi * r / rings);
            for (int s = 0; s < segments; s++)
            {
                float lon = float.Tau * s / segments;
                var unit = new Vector3(float.Cos(lat) * float.Cos(lon), float.Sin(lat), float.Cos(lat) * float.Sin(lon));
                if (random is not null && r > 0 && r < rings)
                {
                    unit *= 0.85f + ((float)random.NextDouble() * 0.3f);
                }

                grid[r, s] = center + (unit * radii);
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var a = grid[r, s];
                var b = grid[r + 1, s];
                var c = grid[r + 1, s1];
                var d = grid[r, s1];
                ColorRgba? faceColor = color;
                if (random is not null)
                {
                    var shade = Shade(random, 1f);
                    faceColor = shadeBase is { } sb ? sb * shade : shade;
                }

                var mid = (a + b + c + d) * 0.25f - center;
                if (r == 0)
                {
                    parts.TriangleFacing(a, b, c, mid, faceColor, slot, property);
                }
                else if (r == rings - 1)
                {
                    parts.TriangleFacing(a, b, d, mid, faceColor, slot, property);
                }
                else
                {
                    parts.QuadFacing(a, b, c, d, mid, faceColor, slot, property);
                }
            }
        }
    }
}
