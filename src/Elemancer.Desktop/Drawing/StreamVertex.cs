using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>One corner of the frame's loose geometry (shadows, sprites, lines, particles), as the GPU reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StreamVertex(Vector3 position, Vector2 uv, Color color)
{
    public const int Size = 24;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;

    /// <summary>Tells the bound vertex array where raylib's shaders find position, texture coordinate and colour in the bound buffer.</summary>
    public static void DescribeLayout()
    {
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Size, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Size, 20);
        Rlgl.EnableVertexAttribute(3);
    }
}
