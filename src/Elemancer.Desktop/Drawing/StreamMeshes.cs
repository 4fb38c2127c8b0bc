using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Copies triangles of an uploaded mesh into the frame's vertex stream, placed and tinted on the CPU as the
/// lit shader would place and tint them (raylib keeps each mesh's vertices beside its GPU copy). Small meshes
/// drawn once a frame ride along in one stream draw this way instead of taking a draw call each.
/// </summary>
internal static unsafe class StreamMeshes
{
    /// <summary>Vertices the stream takes from one part at most; bigger parts keep their own draw.</summary>
    public const int MaxPartVertices = 1536;

    // Each corner placed once, then laid out by the indices.
    private static StreamVertex[] corners = new StreamVertex[MaxPartVertices];

    /// <summary>Whether <paramref name="part"/> keeps its vertices on the CPU and is small enough to copy each frame.</summary>
    public static bool CanCopy(in RlMesh part) => part.Vertices != null && part.Colors != null && DrawCount(part) <= MaxPartVertices;

    /// <summary>Whether the tint packed into <paramref name="packed"/> can be multiplied into 8-bit vertex colours (no part of it above 1).</summary>
    public static bool CanTint(in Matrix4x4 packed) => packed.M14 <= 1f && packed.M24 <= 1f && packed.M34 <= 1f && packed.M44 <= 1f;

    /// <summary>Indices (or, unindexed, vertices) a draw of the whole part covers.</summary>
    public static int DrawCount(in RlMesh part) => part.Indices != null ? part.TriangleCount * 3 : part.VertexCount;

    /// <summary>Every triangle of <paramref name="part"/> placed by <paramref name="packed"/> (the painter's packed transform and tint).</summary>
    public static void Append(in RlMesh part, in Matrix4x4 packed, VertexStream stream)
    {
        int n = DrawCount(part);
        var target = stream.Append(n);
        var indices = part.Indices;
        if (indices == null)
        {
            Place(part, packed, target);
            return;
        }

        if (corners.Length < part.VertexCount)
        {
            corners = new StreamVertex[part.VertexCount];
        }

        var placed = corners.AsSpan(0, part.VertexCount);
        Place(part, packed, placed);
        fixed (StreamVertex* from = placed)
        fixed (StreamVertex* to = target)
        {
            // The indices come from the mesh's own upload and stay below its vertex count.
            for (int i = 0; i < n; i++)
            {
                to[i] = from[indices[i]];
            }
        }
    }

    /// <summary>The triangles numbered in <paramref name="triangles"/>, placed as <see cref="Append(in RlMesh, in Matrix4x4, VertexStream)"/> places them.</summary>
    public static void AppendTriangles(in RlMesh part, in Matrix4x4 packed, ReadOnlySpan<int> triangles, VertexStream stream)
    {
        if (corners.Length < part.VertexCount)
        {
            corners = new StreamVertex[part.VertexCount];
        }

        var indices = part.Indices;
        var target = stream.Append(triangles.Length * 3);

        // A few triangles of a big part: their corners are placed one by one rather than every vertex of the part.
        if (triangles.Length * 3 < part.VertexCount)
        {
            var placement = Placement(packed, out var tint);
            var scale = Scale(tint);
            int at = 0;
            foreach (int t in triangles)
            {
                for (int k = 0; k < 3; k++)
                {
                    int i = (t * 3) + k;
                    target[at++] = PlaceOne(part, indices != null ? indices[i] : i, placement, scale);
                }
            }

            return;
        }

        var placed = corners.AsSpan(0, part.VertexCount);
        Place(part, packed, placed);
        fixed (StreamVertex* from = placed)
        fixed (StreamVertex* to = target)
        {
            var at = to;
            foreach (int t in triangles)
            {
                int i = t * 3;
                if (indices != null)
                {
                    at[0] = from[indices[i]];
                    at[1] = from[indices[i + 1]];
                    at[2] = from[indices[i + 2]];
                }
                else
                {
                    at[0] = from[i];
                    at[1] = from[i + 1];
                    at[2] = from[i + 2];
                }

                at += 3;
            }
        }
    }

    // The part's own vertices, placed and tinted, in their own order.
    private static void Place(in RlMesh part, in Matrix4x4 packed, Span<StreamVertex> into)
    {
        var placement = Placement(packed, out var tint);
        var scale = Scale(tint);
        var positions = (Vector3*)part.Vertices;
        var colors = (Color*)part.Colors;
        var uvs = (Vector2*)part.TexCoords;
        int n = into.Length;
        fixed (StreamVertex* to = into)
        {
            for (int v = 0; v < n; v++)
            {
                to[v].Position = Vector3.Transform(positions[v], placement);
                to[v].Uv = uvs != null ? uvs[v] : default;
            }

            // White leaves every colour as it is (c · 256 + 128 >> 8 is c).
            if (scale == (256, 256, 256, 256))
            {
                for (int v = 0; v < n; v++)
                {
                    to[v].Color = colors[v];
                }
            }
            else
            {
                for (int v = 0; v < n; v++)
                {
                    to[v].Color = Tinted(colors[v], scale);
                }
            }
        }
    }

    private static StreamVertex PlaceOne(in RlMesh part, int v, in Matrix4x4 placement, (int R, int G, int B, int A) scale)
    {
        var uvs = (Vector2*)part.TexCoords;
        return new StreamVertex(Vector3.Transform(((Vector3*)part.Vertices)[v], placement), uvs != null ? uvs[v] : default, Tinted(((Color*)part.Colors)[v], scale));
    }

    /// <summary>The packed transform without its tint, and the tint.</summary>
    public static Matrix4x4 Placement(in Matrix4x4 packed, out Vector4 tint)
    {
        tint = new Vector4(packed.M14, packed.M24, packed.M34, packed.M44);
        var m = packed;
        m.M14 = 0f;
        m.M24 = 0f;
        m.M34 = 0f;
        m.M44 = 1f;
        return m;
    }

    // The tint in 1/256 steps, so a vertex is tinted with integer arithmetic.
    private static (int R, int G, int B, int A) Scale(Vector4 tint) =>
        (Step(tint.X), Step(tint.Y), Step(tint.Z), Step(tint.W));

    private static int Step(float t) => (int)float.Round(Math.Clamp(t, 0f, 1f) * 256f);

    private static Color Tinted(Color c, (int R, int G, int B, int A) s) => new(
        (byte)Math.Min(255, ((c.R * s.R) + 128) >> 8),
        (byte)Math.Min(255, ((c.G * s.G) + 128) >> 8),
        (byte)Math.Min(255, ((c.B * s.B) + 128) >> 8),
        (byte)Math.Min(255, ((c.A * s.A) + 128) >> 8));
}
