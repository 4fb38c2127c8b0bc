using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// Collects flat-shaded triangles (each with its own three vertices and face normal) into parts keyed by
/// material slot and colour property, then makes a <see cref="Mesh"/>. Triangles are given so that
/// (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class MeshParts
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<ColorRgba> colors = [];
    private readonly List<Vector2> texCoords = [];
    private readonly List<(int Slot, string? Property, List<int> Indices)> parts = [];
    private bool anyColor;

    public int VertexCount => vertices.Count;

    /// <summary>Adds one triangle to the part for <paramref name="slot"/> / <paramref name="colorProperty"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, ColorRgba? color = null, int slot = 0, string? colorProperty = null, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return; // degenerate: nothing to see
        }

        n = Vector3.Normalize(n);
        var indices = Part(slot, colorProperty);
        var col = color ?? ColorRgba.White;
        anyColor |= color is not null;
        Add(a, n, col, uvA, indices);
        Add(b, n, col, uvB, indices);
        Add(c, n, col, uvC, indices);
    }

    /// <summary>Adds a triangle turned so its front faces along <paramref name="outward"/> (handy for shapes built around a centre).</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, ColorRgba? color = null, int slot = 0, string? colorProperty = null)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        Triangle(a, b, c, color, slot, colorProperty);
    }

    /// <summary>Adds a four-sided face turned to face along <paramref name="outward"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, ColorRgba? color = null, int slot = 0, string? colorProperty = null)
    {
        TriangleFacing(a, b, c, outward, color, slot, colorProperty);
        TriangleFacing(a, c, d, outward, color, slot, colorProperty);
    }

    /// <summary>Adds a four-sided face a, b, c, d (in the same winding as <see cref="Triangle"/>).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorRgba? color = null, int slot = 0, string? colorProperty = null)
    {
        Triangle(a, b, c, color, slot, colorProperty, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));
        Triangle(a, c, d, color, slot, colorProperty, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0));
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> moved by <paramref name="transform"/>, optionally forcing its parts onto one slot and colour.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, ColorRgba? tint = null, int? slot = null, string? colorProperty = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        bool mirrored = transform.GetDeterminant() < 0f;
        foreach (var sub in mesh.SubMeshes)
        {
            var idx = sub.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[idx[i]], transform);
                var b = Vector3.Transform(mesh.Vertices[idx[i + 1]], transform);
                var c = Vector3.Transform(mesh.Vertices[idx[i + 2]], transform);
                var color = mesh.Colors?[idx[i]] ?? ColorRgba.White;
                if (tint is { } t)
                {
                    color *= t;
                }

                ColorRgba? given = mesh.Colors is null && tint is null ? null : color;
                if (mirrored)
                {
                    (b, c) = (c, b);
                }

                Triangle(a, b, c, given, slot ?? sub.MaterialSlot, slot is null ? sub.ColorProperty : colorProperty);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name, [.. vertices], [.. normals], anyColor ? [.. colors] : null, [.. texCoords]);
        foreach (var (slot, property, indices) in parts)
        {
            mesh.AddSubMesh(new SubMesh([.. indices], slot, property));
        }

        return mesh;
    }

    private void Add(Vector3 p, Vector3 n, ColorRgba c, Vector2 uv, List<int> indices)
    {
        indices.Add(vertices.Count);
        vertices.Add(p);
        normals.Add(n);
        colors.Add(c);
        texCoords.Add(uv);
    }

    private List<int> Part(int slot, string? property)
    {
        foreach (var p in parts)
        {
            if (p.Slot == slot && p.Property == property)
            {
                return p.Indices;
            }
        }

        var list = new List<int>();
        parts.Add((slot, property, list));
        return list;
    }
}
