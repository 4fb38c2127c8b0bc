using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// Draws a mesh bent by its blend shapes: each shape has a weight from 0 (rest) to 100 (full target),
/// kept per renderer while the mesh itself stays shared.
/// </summary>
public sealed class BlendShapeMeshRenderer : Renderer
{
    private Mesh? mesh;
    private float[] weights = [];
    private Vector3[] deformedPositions = [];
    private Vector3[] deformedNormals = [];
    private int deformedVersion = -1;
    private int deformedMeshVersion = -1;

    /// <summary>The shared mesh that supplies the vertices and the blend shapes.</summary>
    public Mesh? SharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            weights = new float[value?.BlendShapeCount ?? 0];
            Version++;
        }
    }

    public int BlendShapeCount => mesh?.BlendShapeCount ?? 0;

    /// <summary>Changes whenever a weight or the mesh changes.</summary>
    public int Version { get; private set; }

    public override Bounds Bounds => mesh is null ? new Bounds(Transform.Position, default) : DeformedBounds().Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Weight of shape <paramref name="index"/>, 0–100; shapes that do not exist read 0.</summary>
    public float GetBlendShapeWeight(int index)
    {
        SyncWeights();
        return (uint)index < (uint)weights.Length ? weights[index] : 0f;
    }

    /// <summary>Sets the weight of shape <paramref name="index"/> (0–100); an index the mesh does not have is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        SyncWeights();
        if ((uint)index >= (uint)weights.Length || !float.IsFinite(weight) || weights[index] == weight)
        {
            return;
        }

        weights[index] = weight;
        Version++;
    }

    /// <summary>The vertices as currently bent, recomputed only after a change.</summary>
    public (Vector3[] Positions, Vector3[] Normals) DeformedVertices()
    {
        if (mesh is null)
        {
            return ([], []);
        }

        SyncWeights();
        if (deformedVersion != Version || deformedMeshVersion != mesh.Version || deformedPositions.Length != mesh.Vertices.Length)
        {
            if (deformedPositions.Length != mesh.Vertices.Length)
            {
                deformedPositions = new Vector3[mesh.Vertices.Length];
                deformedNormals = new Vector3[mesh.Vertices.Length];
            }

            mesh.Deform(weights, deformedPositions, deformedNormals);
            deformedVersion = Version;
            deformedMeshVersion = mesh.Version;
        }

        return (deformedPositions, deformedNormals);
    }

    // The mesh may gain shapes after it was assigned (content code builds it in steps).
    private void SyncWeights()
    {
        int n = mesh?.BlendShapeCount ?? 0;
        if (weights.Length != n)
        {
            Array.Resize(ref weights, n);
            Version++;
        }
    }

    private Bounds DeformedBounds()
    {
        var (positions, _) = DeformedVertices();
        if (positions.Length == 0)
        {
            return default;
        }

        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
