using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Every instance transform of a frame in one array, sent to one GPU buffer that lives as long as the
/// painter in one write per frame (the buffer is only made anew when it must grow). Instanced draws read
/// their run of it through attribute offsets; single draws take their matrix as a constant attribute.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const int Stride = 64;

    private Matrix4x4[] data = new Matrix4x4[512];
    private int count;
    private uint vbo;
    private int gpuCapacity;

    public int Count => count;

    public uint BufferId => vbo;

    public ReadOnlySpan<Matrix4x4> Matrices => data.AsSpan(0, count);

    public ref readonly Matrix4x4 this[int index] => ref data[index];

    public void Clear() => count = 0;

    /// <summary>Room for <paramref name="n"/> consecutive matrices; returns the index of the first.</summary>
    public int Reserve(int n, out Span<Matrix4x4> slots)
    {
        if (count + n > data.Length)
        {
            Array.Resize(ref data, Math.Max(data.Length * 2, count + n));
        }

        int first = count;
        slots = data.AsSpan(first, n);
        count += n;
        return first;
    }

    public void Upload()
    {
        if (count == 0)
        {
            return;
        }

        if (count > gpuCapacity)
        {
            if (vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(vbo);
            }

            gpuCapacity = Math.Max(count, data.Length);
            vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * Stride, true);
            Rlgl.DisableVertexBuffer();
        }

        fixed (Matrix4x4* p = data)
        {
            Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
        }
    }

    public void Dispose()
    {
        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }

        gpuCapacity = 0;
    }
}
