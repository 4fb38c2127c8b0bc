using System.Numerics;
using System.Runtime.InteropServices;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// The still scenery of a loaded level (islands, trees, rocks, props) merged per material into a few
/// meshes, so drawing it takes a handful of calls instead of one per piece. A renderer is merged when
/// nothing the engine knows of moves it: no physics body and no camera on it or above it. Whatever still
/// moves later (a platform that falls, a prop that breaks, a piece whose material is swapped, or that is
/// destroyed) is let go by <see cref="Refresh"/> and drawn like any other renderer from then on; a hidden
/// piece is simply left out while hidden.
/// </summary>
public sealed class StaticScenery
{
    /// <summary>Vertices a merged mesh may hold (its indices are 16-bit on the GPU).</summary>
    public const int MaxVerticesPerBatch = ushort.MaxValue;

    private readonly List<SceneryBatch> batches = [];
    private readonly List<Holding> holdings = [];
    private readonly Dictionary<Renderer, int> holderOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>The merged meshes, opaque and transparent alike, in the order their first pieces were found.</summary>
    public IReadOnlyList<SceneryBatch> Batches => batches;

    /// <summary>Renderers merged and not let go.</summary>
    public int HeldCount { get; private set; }

    /// <summary>Whether drawing <paramref name="renderer"/> is the batches' job now.</summary>
    public bool Holds(Renderer renderer) => holderOf.TryGetValue(renderer, out int h) && !holdings[h].Released;

    /// <summary>The holder number of <paramref name="renderer"/> (see <see cref="IsHeld"/>), or −1 when it was not merged.</summary>
    public int HolderOf(Renderer renderer) => holderOf.TryGetValue(renderer, out int h) ? h : -1;

    /// <summary>Whether the renderer behind <see cref="SceneryPiece.Holder"/> is still merged.</summary>
    public bool IsHeld(int holder) => !holdings[holder].Released;

    /// <summary>Whether <paramref name="renderer"/> may be merged: a visible mesh renderer that nothing known moves.</summary>
    public static bool IsCandidate(Renderer renderer)
    {
        if (renderer is not MeshRenderer { IsVisible: true, Mesh: { } mesh } || mesh.TriangleCount == 0 || mesh.Vertices.Length > MaxVerticesPerBatch)
        {
            return false;
        }

        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<PhysicsBody>() is not null || t.SceneObject.Get<Camera>() is not null)
            {
                return false;
            }
        }

        foreach (var sub in mesh.SubMeshes)
        {
            if (renderer.MaterialForDrawing(sub.MaterialSlot) is null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Forgets every batch (a new level is coming).</summary>
    public void Clear()
    {
        batches.Clear();
        holdings.Clear();
        holderOf.Clear();
        HeldCount = 0;
    }

    /// <summary>
    /// Merges every candidate among <paramref name="renderers"/>, replacing what was merged before, in the
    /// order of their bearing from <paramref name="viewpoint"/> (where the camera stands as the level starts).
    /// </summary>
    public void Build(IReadOnlyList<Renderer> renderers, Vector3 viewpoint = default)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        Clear();
        var builders = new Dictionary<(Material, int), List<BatchBuilder>>();
        var order = new List<BatchBuilder>();
        var candidates = new List<(float Key, int Index, Renderer Renderer)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (IsCandidate(renderers[i]))
            {
                candidates.Add((SortKey(renderers[i].Bounds.Center, viewpoint), i, renderers[i]));
            }
        }

        // Pieces side by side as seen from the viewpoint become neighbours in the batches, so what a camera
        // near it sees of a batch comes in few runs.
        candidates.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, renderer) in candidates)
        {

            var mesh = ((MeshRenderer)renderer).Mesh!;
            int holder = holdings.Count;

            // The version is taken before the pose is read, so any later move of it or above it shows.
            int pose = renderer.Transform.PoseVersion;
            var world = renderer.Transform.LocalToWorldMatrix;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var sub = mesh.SubMeshes[s];
                var material = renderer.MaterialForDrawing(sub.MaterialSlot)!;
                var key = (material, sub.ColorPropertyId);
                if (!builders.TryGetValue(key, out var list))
                {
                    list = [];
                    builders[key] = list;
                }

                var builder = list.Count > 0 ? list[^1] : null;
                if (builder is null || !builder.Fits(sub.Indices.Length))
                {
                    builder = new BatchBuilder(material, sub.ColorPropertyId);
                    list.Add(builder);
                    order.Add(builder);
                }

                builder.Append((MeshRenderer)renderer, mesh, sub, world, holder);
            }

            holdings.Add(new Holding((MeshRenderer)renderer, renderer.Transform, pose, mesh, mesh.Version, renderer.MaterialsVersion));
            holderOf[renderer] = holder;
        }

        foreach (var builder in order)
        {
            batches.Add(builder.Build(batches.Count));
        }

        HeldCount = holdings.Count;
    }

    /// <summary>
    /// Lets go of every merged renderer that was destroyed, moved (itself or anything above it), got another
    /// mesh, or had a material slot given another material since it was merged. Returns how many it let go.
    /// </summary>
    public int Refresh()
    {
        int released = 0;
        var span = CollectionsMarshal.AsSpan(holdings);
        for (int i = 0; i < span.Length; i++)
        {
            ref var h = ref span[i];
            if (h.Released || StillInPlace(in h))
            {
                continue;
            }

            h.Released = true;
            released++;
        }

        HeldCount -= released;
        return released;
    }

    // The bearing from the viewpoint: a view takes in a span of bearings, so what it sees of a batch is a span too.
    private static float SortKey(Vector3 center, Vector3 viewpoint) => float.Atan2(center.X - viewpoint.X, center.Z - viewpoint.Z);

    // Cheapest and likeliest first: this runs for every merged renderer every frame.
    private static bool StillInPlace(in Holding h)
    {
        var r = h.Renderer;
        return h.Transform.PoseVersion == h.PoseVersion && !r.IsDestroyed && ReferenceEquals(r.Mesh, h.Mesh)
            && r.MaterialsVersion == h.MaterialsVersion && h.Mesh.Version == h.MeshVersion;
    }

    private struct Holding(MeshRenderer renderer, Transform transform, int poseVersion, Mesh mesh, int meshVersion, int materialsVersion)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Transform Transform = transform;
        public readonly int PoseVersion = poseVersion;
        public readonly Mesh Mesh = mesh;
        public readonly int MeshVersion = meshVersion;
        public readonly int MaterialsVersion = materialsVersion;
        public bool Released;
    }

    /// <summary>Gathers the world-space triangles of one batch.</summary>
    private sealed class BatchBuilder(Material material, int colorPropertyId)
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<ColorRgba> colors = [];
        private readonly List<Vector2> texCoords = [];
        private readonly List<int> indices = [];
        private readonly List<SceneryPiece> pieces = [];
        private int[] remap = [];

        public bool Fits(int moreIndices) => positions.Count + moreIndices <= MaxVerticesPerBatch;

        public void Append(MeshRenderer renderer, Mesh mesh, SubMesh sub, Matrix4x4 world, int holder)
        {
            if (remap.Length < mesh.Vertices.Length)
            {
                remap = new int[mesh.Vertices.Length];
            }

            Array.Fill(remap, -1, 0, mesh.Vertices.Length);
            int first = indices.Count;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (int source in sub.Indices)
            {
                int at = remap[source];
                if (at < 0)
                {
                    at = positions.Count;
                    remap[source] = at;
                    var p = Vector3.Transform(mesh.Vertices[source], world);
                    var n = Vector3.TransformNormal(mesh.Normals[source], world);
                    positions.Add(p);
                    normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Rotations.Up);
                    colors.Add(mesh.Colors?[source] ?? ColorRgba.White);
                    texCoords.Add(mesh.TexCoords?[source] ?? Vector2.Zero);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }

                indices.Add(at);
            }

            pieces.Add(new SceneryPiece(renderer, first, indices.Count - first, Bounds.FromMinMax(min, max), holder));
        }

        public SceneryBatch Build(int number)
        {
            var mesh = new Mesh($"scenery {number} ({material.Name})", [.. positions], [.. normals], [.. indices], [.. colors], [.. texCoords]);
            return new SceneryBatch(mesh, material, colorPropertyId, pieces);
        }
    }
}
