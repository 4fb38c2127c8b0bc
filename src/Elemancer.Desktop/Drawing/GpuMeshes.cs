/*
 * Turns meshes into raylib meshes on first request and hands back the cached parts until a version
 * number moves. Plain meshes go through UploadShared, which builds indexed parts and falls back to
 * UploadPart when a part has too many distinct corners. Blend-shape renderers go through Upload
 * once, then have only positions and normals rewritten in place. The two dictionaries own the GPU
 * buffers, so a returned array is borrowed: a version change, Release, Prune or Dispose can free
 * what it refers to.
 */
using System.Numerics;
using Elemancer.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// The uploaded form of the game's meshes: one raylib mesh per part, z mirrored and the winding turned to
/// suit raylib (see <see cref="RaylibSpace"/>). Shared meshes upload once per version, indexed, with
/// alike corners merged; blend-shape renderers keep an unindexed dynamic copy per renderer that is
/// rewritten when their weights change.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two meshes with equal content still get separate uploads.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> shared = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BlendShapeMeshRenderer, Entry> bent = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlendShapeMeshRenderer> gone = [];

    /// <summary>Meshes uploaded so far (for the benchmark and tests).</summary>
    public int UploadCount { get; private set; }

    public RlMesh[] For(Mesh mesh)
    {
        if (shared.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Parts;
        }

        // An entry still present here is out of date. Its buffers are freed before the slot is
        // overwritten, since afterwards nothing would hold their ids.
        if (entry is not null)
        {
            Unload(entry);
        }

        entry = new Entry(mesh.Version, UploadShared(mesh));
        shared[mesh] = entry;
        return entry.Parts;
    }

    public RlMesh[] For(BlendShapeMeshRenderer renderer)
    {
        // The renderer must have its SharedMesh set before it is passed in.
        var mesh = renderer.SharedMesh!;
        var (positions, normals) = renderer.DeformedVertices();
        // A changed mesh may have other index counts, colours or texture coordinates, which the
        // rewrite below does not touch, so the copy is rebuilt. The part count is compared too
        // because that rewrite indexes Parts by submesh.
        if (!bent.TryGetValue(renderer, out var entry) || entry.MeshVersion != mesh.Version || entry.Parts.Length != mesh.SubMeshes.Count)
        {
            if (entry is not null)
            {
                Unload(entry);
            }

            entry = new Entry(renderer.Version, Upload(mesh, positions, normals, dynamic: true)) { MeshVersion = mesh.Version };
            bent[renderer] = entry;
            return entry.Parts;
        }

        if (entry.Version != renderer.Version)
        {
            for (int p = 0; p < mesh.SubMeshes.Count; p++)
            {
                var indices = mesh.SubMeshes[p].Indices;
                var (pos, nor) = entry.Scratch(p, indices.Length);
                Expand(indices, positions, normals, pos, nor);
                var part = entry.Parts[p];
                // In raylib's numbering buffer 0 holds positions and buffer 2 normals. Colours and
                // texture coordinates depend on the mesh alone and stay as first uploaded.
                UpdateMeshBuffer(part, 0, (ReadOnlySpan<Vector3>)pos, 0);
                UpdateMeshBuffer(part, 2, (ReadOnlySpan<Vector3>)nor, 0);
            }

            entry.Version = renderer.Version;
        }

        return entry.Parts;
    }

    /// <summary>Frees the uploaded form of <paramref name="mesh"/> (a merged mesh whose level is gone).</summary>
    public void Release(Mesh mesh)
    {
        if (shared.Remove(mesh, out var entry))
        {
            Unload(entry);
        }
    }

    /// <summary>Frees the copies of blend-shape renderers that were destroyed.</summary>
    public void Prune()
    {
        gone.Clear();
        foreach (var (renderer, entry) in bent)
        {
            if (renderer.IsDestroyed)
            {
                gone.Add(renderer);
                Unload(entry);
            }
        }

        // Keys leave the dictionary only after the walk over it has ended; removing them also
        // keeps Dispose from unloading the same parts twice.
        foreach (var r in gone)
        {
            bent.Remove(r);
        }
    }

    public void Dispose()
    {
        foreach (var e in shared.Values)
        {
            Unload(e);
        }

        foreach (var e in bent.Values)
        {
            Unload(e);
        }

        // With both caches emptied, a second Dispose finds nothing to free.
        shared.Clear();
        bent.Clear();
    }

    // Corners alike in position, colour and texture coordinate become one vertex (normals come from the
    // pixel stage), which cuts the vertex work of smooth-coloured shapes several times over.
    private RlMesh[] UploadShared(Mesh mesh)
    {
        var parts = new RlMesh[mesh.SubMeshes.Count];
        var lookup = new Dictionary<(Vector3, Raylib_cs.Color, Vector2), ushort>();
        for (int p = 0; p < parts.Length; p++)
        {
            var indices = mesh.SubMeshes[p].Indices;
            // Each part has its own vertex buffer with indices starting at 0, so a vertex found
            // for one part means nothing to the next.
            lookup.Clear();
            var pos = new List<Vector3>();
            var col = new List<Raylib_cs.Color>();
            var uv = new List<Vector2>();
            var idx = new ushort[indices.Length];
            bool fits = true;
            for (int i = 0; i < indices.Length; i++)
            {
                int src = indices[Turned(i)];
                // The key holds the converted values: colours that round to the same bytes merge,
                // while positions and texture coordinates must be exactly equal. A mesh without
                // colours counts as white, one without texture coordinates as (0, 0).
                var key = (RaylibSpace.Point(mesh.Vertices[src]), ToColor(mesh.Colors?[src] ?? ColorRgba.White), mesh.TexCoords?[src] ?? Vector2.Zero);
                if (!lookup.TryGetValue(key, out ushort at))
                {
                    // Indices are 16-bit, so a part holds at most 65535 distinct vertices,
                    // numbered 0 to 65534. One more gives up on merging this part.
                    if (pos.Count == ushort.MaxValue)
                    {
                        fits = false;
                        break;
                    }

                    at = (ushort)pos.Count;
                    lookup[key] = at;
                    pos.Add(key.Item1);
                    col.Add(key.Item2);
                    uv.Add(key.Item3);
                }

                idx[i] = at;
            }

            if (!fits)
            {
                // Unindexed vertices have no 16-bit limit, so the whole part is built again with
                // one vertex per corner; the partial lists are dropped.
                parts[p] = UploadPart(mesh, indices, mesh.Vertices, mesh.Normals, dynamic: false);
                continue;
            }

            var rl = new RlMesh(pos.Count, indices.Length / 3);
            rl.AllocVertices();
            rl.AllocColors();
            rl.AllocTexCoords();
            rl.AllocIndices();
            pos.ToArray().CopyTo(rl.VerticesAs<Vector3>());
            col.ToArray().CopyTo(rl.ColorsAs<Raylib_cs.Color>());
            uv.ToArray().CopyTo(rl.TexCoordsAs<Vector2>());
            idx.CopyTo(rl.IndicesAs<ushort>());
            // UploadMesh writes the new buffer ids into the struct, so it is stored in the array
            // only after this call.
            UploadMesh(ref rl, false);
            parts[p] = rl;
            // Counts parts, not whole meshes; rewrites of a bent part are not counted.
            UploadCount++;
        }

        return parts;
    }

    private static Raylib_cs.Color ToColor(ColorRgba c) => new(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A));

    private RlMesh[] Upload(Mesh mesh, Vector3[] positions, Vector3[] normals, bool dynamic)
    {
        var parts = new RlMesh[mesh.SubMeshes.Count];
        for (int p = 0; p < parts.Length; p++)
        {
            parts[p] = UploadPart(mesh, mesh.SubMeshes[p].Indices, positions, normals, dynamic);
        }

        return parts;
    }

    /// <summary>
    /// Makes one vertex per index entry: a quad of two triangles takes 6 vertices here, against 4
    /// when its shared corners merge.
    /// </summary>
    private RlMesh UploadPart(Mesh mesh, int[] indices, Vector3[] positions, Vector3[] normals, bool dynamic)
    {
        int n = indices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var col = new Raylib_cs.Color[n];
        var uv = new Vector2[n];
        Expand(indices, positions, normals, pos, nor);
        for (int i = 0; i < n; i++)
        {
            int src = indices[Turned(i)];
            var c = mesh.Colors?[src] ?? ColorRgba.White;
            col[i] = ToColor(c);
            uv[i] = mesh.TexCoords?[src] ?? Vector2.Zero;
        }

        var rl = new RlMesh(n, n / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocTexCoords();
        pos.CopyTo(rl.VerticesAs<Vector3>());
        nor.CopyTo(rl.NormalsAs<Vector3>());
        col.CopyTo(rl.ColorsAs<Raylib_cs.Color>());
        uv.CopyTo(rl.TexCoordsAs<Vector2>());
        UploadMesh(ref rl, dynamic);
        UploadCount++;
        return rl;
    }

    // Raylib fronts are counter-clockwise after the z mirror, so each triangle's last two corners swap.
    private static int Turned(int i) => (i % 3) switch
    {
        1 => i + 1,
        2 => i - 1,
        _ => i,
    };

    /// <summary>
    /// The first upload and later rewrites both fill their arrays here, so corner order stays the
    /// same and lines up with the colours already uploaded. Indices 5, 6, 7 come out as 5, 7, 6.
    /// The index count must be a multiple of three, as a lone second corner would read past the
    /// end.
    /// </summary>
    private static void Expand(int[] indices, Vector3[] positions, Vector3[] normals, Vector3[] pos, Vector3[] nor)
    {
        for (int i = 0; i < indices.Length; i++)
        {
            int src = indices[Turned(i)];
            pos[i] = RaylibSpace.Point(positions[src]);
            nor[i] = RaylibSpace.Direction(normals[src]);
        }
    }

    /// <summary>
    /// UnloadMesh frees the GPU buffers and also the native arrays made by the Alloc calls, so an
    /// entry must not be used or unloaded again.
    /// </summary>
    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            UnloadMesh(part);
        }
    }

    private sealed class Entry(int version, RlMesh[] parts)
    {
        /// <summary>
        /// Holds the mesh's version for shared entries but the renderer's for bent ones, where
        /// MeshVersion tracks the mesh separately.
        /// </summary>
        public int Version { get; set; } = version;

        public int MeshVersion { get; set; }

        public RlMesh[] Parts { get; } = parts;

        private Vector3[][] positions = [];
        private Vector3[][] normals = [];

        // Buffers reused for every rewrite of a bent part.
        public (Vector3[] Positions, Vector3[] Normals) Scratch(int part, int count)
        {
            if (positions.Length != Parts.Length)
            {
                positions = new Vector3[Parts.Length][];
                normals = new Vector3[Parts.Length][];
            }

            // Both arrays are always made together, so checking positions covers normals as well.
            if (positions[part] is null || positions[part].Length != count)
            {
                positions[part] = new Vector3[count];
                normals[part] = new Vector3[count];
            }

            return (positions[part], normals[part]);
        }
    }
}
