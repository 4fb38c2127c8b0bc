using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Outlines as enlarged back faces, cut down to the faces that can show. An outline is the mesh drawn a little
/// larger with only its back faces: the thin band of it that shows round the mesh is made of the back faces
/// near the silhouette, those turned almost sideways to the eye (how far round depends on how thick the
/// outline is against the part) and those touching the silhouette itself. They are found per frame from the
/// eye's place and copied into the vertex stream; the front faces, and the back faces hidden behind the mesh
/// itself, are never sent. A crowd's outlines so cost a fraction of its triangles rather than as many again.
/// </summary>
internal sealed unsafe class OutlineStrips
{
    // A flat face's normal strays from the round shape it stands for by up to about this much (degrees).
    private const float FaceSlant = 20f;

    private readonly Dictionary<uint, MeshTopology> topologies = [];
    private readonly List<uint> stale = [];
    private bool[] front = [];
    private bool[] grazing = [];
    private bool[] edgeVertex = [];
    private int[] chosen = [];
    private int frame;

    /// <summary>Triangles the last frame's outlines sent.</summary>
    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        frame++;
        Triangles = 0;
    }

    /// <summary>
    /// The back faces of <paramref name="part"/> enlarged by <paramref name="packedHull"/> that touch its
    /// silhouette as seen from <paramref name="eye"/> (raylib's space), into <paramref name="stream"/>.
    /// </summary>
    /// <param name="thickness">The outline's width over the part's smallest radius, both in world units.</param>
    public void Append(in RlMesh part, in Matrix4x4 packedHull, Vector3 eye, float thickness, VertexStream stream)
    {
        if (!topologies.TryGetValue(part.VaoId, out var topology))
        {
            topology = MeshTopology.Of(part);
            topologies[part.VaoId] = topology;
        }

        topology.LastUsed = frame;
        var placement = StreamMeshes.Placement(packedHull, out _);
        if (!Matrix4x4.Invert(placement, out var inverse))
        {
            return;
        }

        // A mirroring placement turns which side of each face is its front.
        bool mirrored = placement.GetDeterminant() < 0f;
        var local = Vector3.Transform(eye, inverse);
        int faces = topology.FaceCount;
        if (front.Length < faces)
        {
            front = new bool[faces];
            chosen = new int[faces];
        }

        if (edgeVertex.Length < topology.VertexCount)
        {
            edgeVertex = new bool[topology.VertexCount];
        }

        if (grazing.Length < faces)
        {
            grazing = new bool[faces];
        }

        // A ray through the band passes the part at most `thickness` radii out and leaves the enlarged
        // surface at up to acos(1 / (1 + thickness)) behind the silhouette, plus a face's slant.
        float reach = float.Sin(float.Min(float.Pi / 2f, float.Acos(1f / (1f + thickness)) + (FaceSlant * float.Pi / 180f)));
        float reach2 = reach * reach;
        int count = 0;
        fixed (int* corner = topology.Corners, across = topology.Across, picked = chosen)
        fixed (Vector3* normal = topology.Normals, point = topology.Points)
        fixed (float* normalLength = topology.NormalLengths)
        fixed (bool* isFront = front, isGrazing = grazing, onEdge = edgeVertex, degenerate = topology.Degenerate)
        {
            for (int f = 0; f < faces; f++)
            {
                var toEye = local - point[corner[f * 3]];
                float dot = Vector3.Dot(normal[f], toEye);
                bool toward = (dot > 0f) != mirrored;
                isFront[f] = toward;

                // The angle is taken in the part's own space: outline enlargements stretch a part only a
                // little, well within the face slant allowed for.
                isGrazing[f] = !toward && dot * dot <= reach2 * normalLength[f] * toEye.LengthSquared();
            }

            new Span<bool>(onEdge, topology.VertexCount).Clear();
            for (int f = 0; f < faces; f++)
            {
                if (!isFront[f] || degenerate[f])
                {
                    continue;
                }

                int* c = corner + (f * 3);
                int* a = across + (f * 3);
                if (a[0] < 0 || !isFront[a[0]])
                {
                    onEdge[c[0]] = true;
                    onEdge[c[1]] = true;
                }

                if (a[1] < 0 || !isFront[a[1]])
                {
                    onEdge[c[1]] = true;
                    onEdge[c[2]] = true;
                }

                if (a[2] < 0 || !isFront[a[2]])
                {
                    onEdge[c[2]] = true;
                    onEdge[c[0]] = true;
                }
            }

            for (int f = 0; f < faces; f++)
            {
                int* c = corner + (f * 3);
                if (!isFront[f] && (isGrazing[f] || onEdge[c[0]] || onEdge[c[1]] || onEdge[c[2]]))
                {
                    picked[count++] = f;
                }
            }
        }

        StreamMeshes.AppendTriangles(part, packedHull, chosen.AsSpan(0, count), stream);
        Triangles += count;
    }

    /// <summary>Forgets the shapes of meshes no outline used since the last call.</summary>
    public void Prune(int unusedFrames)
    {
        stale.Clear();
        foreach (var (vao, topology) in topologies)
        {
            if (frame - topology.LastUsed > unusedFrames)
            {
                stale.Add(vao);
            }
        }

        foreach (var vao in stale)
        {
            topologies.Remove(vao);
        }
    }

    /// <summary>Which triangle lies across each edge of each triangle, with corners that share a place counted as one.</summary>
    private sealed class MeshTopology
    {
        private MeshTopology(int[] corners, int[] across, Vector3[] normals, bool[] degenerate, Vector3[] points, int vertexCount)
        {
            Corners = corners;
            Across = across;
            Normals = normals;
            NormalLengths = Array.ConvertAll(normals, n => n.LengthSquared());
            Degenerate = degenerate;
            Points = points;
            VertexCount = vertexCount;
        }

        /// <summary>Three place numbers per triangle.</summary>
        public int[] Corners { get; }

        /// <summary>Per triangle and edge k (corner k to corner k + 1): the triangle on the other side, or −1.</summary>
        public int[] Across { get; }

        /// <summary>Unnormalised face normals in the mesh's own (raylib) space; fronts wind counter-clockwise.</summary>
        public Vector3[] Normals { get; }

        /// <summary>The squared length of each face normal.</summary>
        public float[] NormalLengths { get; }

        public bool[] Degenerate { get; }

        /// <summary>The places, by number.</summary>
        public Vector3[] Points { get; }

        public int VertexCount { get; }

        public int FaceCount => Normals.Length;

        public int LastUsed { get; set; }

        public static MeshTopology Of(in RlMesh part)
        {
            int n = StreamMeshes.DrawCount(part);
            int faces = n / 3;
            var positions = (Vector3*)part.Vertices;
            var place = new Dictionary<Vector3, int>();
            var points = new List<Vector3>();
            var corners = new int[faces * 3];
            for (int i = 0; i < faces * 3; i++)
            {
                var p = positions[part.Indices != null ? part.Indices[i] : i];
                if (!place.TryGetValue(p, out int id))
                {
                    id = points.Count;
                    place[p] = id;
                    points.Add(p);
                }

                corners[i] = id;
            }

            var normals = new Vector3[faces];
            var degenerate = new bool[faces];
            var edges = new Dictionary<(int, int), int>();
            for (int f = 0; f < faces; f++)
            {
                var a = points[corners[f * 3]];
                normals[f] = Vector3.Cross(points[corners[(f * 3) + 1]] - a, points[corners[(f * 3) + 2]] - a);
                degenerate[f] = normals[f].LengthSquared() < 1e-14f;
            }

            var across = new int[faces * 3];
            Array.Fill(across, -1);
            for (int f = 0; f < faces; f++)
            {
                if (degenerate[f])
                {
                    continue;
                }

                for (int k = 0; k < 3; k++)
                {
                    int u = corners[(f * 3) + k];
                    int v = corners[(f * 3) + ((k + 1) % 3)];

                    // The neighbour runs the shared edge the other way round.
                    if (edges.Remove((v, u), out int slot))
                    {
                        across[(f * 3) + k] = slot / 3;
                        across[slot] = f;
                    }
                    else
                    {
                        edges[(u, v)] = (f * 3) + k;
                    }
                }
            }

            return new MeshTopology(corners, across, normals, degenerate, [.. points], points.Count);
        }
    }
}
