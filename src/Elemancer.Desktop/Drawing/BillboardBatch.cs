using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Many camera-facing quads in one draw: corners are worked out here and written into one dynamic mesh
/// per frame. The software rasteriser handles one big vertex batch far better than thousands of
/// immediate-mode quads (several native calls each) or tiny instances. Positions are raylib space
/// (see <see cref="RaylibSpace"/>).
/// </summary>
internal sealed unsafe class BillboardBatch : IDisposable
{
    private Raylib_cs.Material material;
    private RlMesh mesh;
    private int capacity;
    private Vector3[] positions = [];
    private Color[] colors = [];
    private Vector3[] centres = new Vector3[256];
    private float[] sizes = new float[256];
    private Color[] tints = new Color[256];

    public BillboardBatch()
    {
        material = LoadMaterialDefault();
    }

    public int Count { get; private set; }

    /// <summary>Queues a quad of <paramref name="size"/> units centred at <paramref name="centre"/> (raylib space).</summary>
    public void Add(Vector3 centre, float size, Color color)
    {
        if (Count == centres.Length)
        {
            Array.Resize(ref centres, Count * 2);
            Array.Resize(ref sizes, Count * 2);
            Array.Resize(ref tints, Count * 2);
        }

        centres[Count] = centre;
        sizes[Count] = size;
        tints[Count] = color;
        Count++;
    }

    /// <summary>Draws the queued quads with <paramref name="texture"/> (inside BeginMode3D) and empties the batch.</summary>
    public void Flush(Camera3D camera, Texture2D texture, bool additive)
    {
        if (Count == 0)
        {
            return;
        }

        Reserve(Count);
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up)) * 0.5f;
        var up = Vector3.Normalize(Vector3.Cross(right, forward)) * 0.5f;
        for (int i = 0; i < Count; i++)
        {
            var c = centres[i];
            var r = right * sizes[i];
            var u = up * sizes[i];
            int v = i * 6;

            // Counter-clockwise as the camera sees it.
            positions[v] = c - r - u;
            positions[v + 1] = c + r - u;
            positions[v + 2] = c + r + u;
            positions[v + 3] = c - r - u;
            positions[v + 4] = c + r + u;
            positions[v + 5] = c - r + u;
            var col = tints[i];
            for (int k = 0; k < 6; k++)
            {
                colors[v + k] = col;
            }
        }

        int used = Count * 6;
        UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions.AsSpan(0, used), 0);
        UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<Color>)colors.AsSpan(0, used), 0);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var draw = mesh;
        draw.VertexCount = used;
        draw.TriangleCount = Count * 2;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        DrawMesh(draw, material, Matrix4x4.Identity);
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Count = 0;
    }

    public void Dispose()
    {
        if (capacity > 0)
        {
            UnloadMesh(mesh);
        }
    }

    private void Reserve(int quads)
    {
        if (quads <= capacity)
        {
            return;
        }

        if (capacity > 0)
        {
            UnloadMesh(mesh);
        }

        capacity = Math.Max(quads, capacity * 2);
        int n = capacity * 6;
        positions = new Vector3[n];
        colors = new Color[n];
        var uv = new Vector2[n];
        for (int i = 0; i < capacity; i++)
        {
            uv[(i * 6) + 0] = new Vector2(0, 1);
            uv[(i * 6) + 1] = new Vector2(1, 1);
            uv[(i * 6) + 2] = new Vector2(1, 0);
            uv[(i * 6) + 3] = new Vector2(0, 1);
            uv[(i * 6) + 4] = new Vector2(1, 0);
            uv[(i * 6) + 5] = new Vector2(0, 0);
        }

        mesh = new RlMesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        UploadMesh(ref mesh, true);
    }
}
