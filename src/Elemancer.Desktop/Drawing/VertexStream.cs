using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// The frame's loose geometry (blob shadows, sprites, line ribbons, particles, outline ribbons) gathered into
/// one array of triangles, sent to one buffer that lives as long as the painter in one write per frame, and
/// drawn in ranges. Positions are in raylib's space.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    private StreamVertex[] vertices = new StreamVertex[6 * 1024];
    private int count;
    private uint vao;
    private uint vbo;
    private int gpuCapacity;

    public int Count => count;

    public ReadOnlySpan<StreamVertex> Vertices => vertices.AsSpan(0, count);

    public void Clear() => count = 0;

    /// <summary>Room for <paramref name="n"/> more vertices, handed out to be filled.</summary>
    public Span<StreamVertex> Append(int n)
    {
        if (count + n > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, count + n));
        }

        var span = vertices.AsSpan(count, n);
        count += n;
        return span;
    }

    /// <summary>A quad a-b-c-d (counter-clockwise seen from its front) as the two triangles a-b-c and a-c-d, as raylib splits its quads.</summary>
    public void Quad(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud, Color colorAb, Color colorCd) =>
        Quad(a, ua, b, ub, c, uc, d, ud, colorAb, colorAb, colorCd, colorCd);

    /// <summary>A quad with a colour per corner.</summary>
    public void Quad(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud, Color ca, Color cb, Color cc, Color cd)
    {
        var v = Append(6);
        v[0] = new StreamVertex(a, ua, ca);
        v[1] = new StreamVertex(b, ub, cb);
        v[2] = new StreamVertex(c, uc, cc);
        v[3] = v[0];
        v[4] = v[2];
        v[5] = new StreamVertex(d, ud, cd);
    }

    /// <summary>Sends the gathered vertices to the GPU buffer (one write), growing the buffer when it is too small.</summary>
    public void Upload()
    {
        if (count == 0)
        {
            return;
        }

        if (count > gpuCapacity)
        {
            Release();
            gpuCapacity = Math.Max(count, vertices.Length);
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * StreamVertex.Size, true);
            StreamVertex.DescribeLayout();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        fixed (StreamVertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbo, data, count * StreamVertex.Size, 0);
        }
    }

    /// <summary>Draws vertices [first, first + n) as triangles with whatever shader is bound.</summary>
    public void Draw(int first, int n)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(first, n);
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            vao = vbo = 0;
        }

        gpuCapacity = 0;
    }
}
