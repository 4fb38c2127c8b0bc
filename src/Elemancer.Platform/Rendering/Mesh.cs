using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// Triangles made by code (see <see cref="MeshBuilder"/>): vertex positions, normals, optional colours
/// and texture coordinates, parts (<see cref="SubMesh"/>) for material slots, and blend shapes. A mesh is
/// shared by every renderer that shows it; drawing uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    private readonly List<SubMesh> subMeshes = [];
    private readonly List<BlendShape> blendShapes = [];

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, ColorRgba[]? colors = null, Vector2[]? texCoords = null)
        : this(name, vertices, normals, colors, texCoords)
    {
        AddSubMesh(new SubMesh(indices));
    }

    /// <summary>A mesh whose parts are added with <see cref="AddSubMesh"/>.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ColorRgba[]? colors = null, Vector2[]? texCoords = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"{name}: {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        }

        if (colors is not null && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"{name}: {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        }

        if (texCoords is not null && texCoords.Length != vertices.Length)
        {
            throw new ArgumentException($"{name}: {texCoords.Length} texture coordinates for {vertices.Length} vertices", nameof(texCoords));
        }

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        TexCoords = texCoords;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours multiplied with the material's colour; null means white.</summary>
    public ColorRgba[]? Colors { get; }

    public Vector2[]? TexCoords { get; }

    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    public IReadOnlyList<BlendShape> BlendShapes => blendShapes;

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>The box around the undeformed vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes)
            {
                n += s.TriangleCount;
            }

            return n;
        }
    }

    /// <summary>Changes whenever vertices are edited (call <see cref="MarkChanged"/>) or parts and shapes are added.</summary>
    public int Version { get; private set; }

    public void AddSubMesh(SubMesh subMesh)
    {
        ArgumentNullException.ThrowIfNull(subMesh);
        foreach (int i in subMesh.Indices)
        {
            if ((uint)i >= (uint)Vertices.Length)
            {
                throw new ArgumentException($"{Name}: index {i} is outside the {Vertices.Length} vertices", nameof(subMesh));
            }
        }

        subMeshes.Add(subMesh);
        Version++;
    }

    public void AddBlendShape(BlendShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.PositionDeltas.Length != Vertices.Length)
        {
            throw new ArgumentException($"{Name}: blend shape {shape.Name} moves {shape.PositionDeltas.Length} vertices of {Vertices.Length}", nameof(shape));
        }

        blendShapes.Add(shape);
        Version++;
    }

    /// <summary>Index of the blend shape called <paramref name="name"/>, or −1.</summary>
    public int BlendShapeIndex(string name)
    {
        for (int i = 0; i < blendShapes.Count; i++)
        {
            if (blendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Tells drawing the vertex data was edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Writes the vertices deformed by <paramref name="weights"/> (0–100 per shape, missing ones count 0)
    /// into <paramref name="positions"/> and <paramref name="normals"/>, which must hold one entry per vertex.
    /// </summary>
    public void Deform(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        if (positions.Length < Vertices.Length || normals.Length < Vertices.Length)
        {
            throw new ArgumentException($"{Name}: deform buffers hold fewer than {Vertices.Length} vertices");
        }

        Vertices.CopyTo(positions);
        Normals.CopyTo(normals);
        bool bentNormals = false;
        int shapes = Math.Min(weights.Length, blendShapes.Count);
        for (int s = 0; s < shapes; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }

            var shape = blendShapes[s];
            var deltas = shape.PositionDeltas;
            for (int i = 0; i < deltas.Length; i++)
            {
                positions[i] += deltas[i] * w;
            }

            if (shape.NormalDeltas is { } nd)
            {
                bentNormals = true;
                for (int i = 0; i < nd.Length; i++)
                {
                    normals[i] += nd[i] * w;
                }
            }
        }

        if (bentNormals)
        {
            for (int i = 0; i < Vertices.Length; i++)
            {
                normals[i] = normals[i] == Vector3.Zero ? Rotations.Up : Vector3.Normalize(normals[i]);
            }
        }
    }

    public override string ToString() => Name;

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }
}
