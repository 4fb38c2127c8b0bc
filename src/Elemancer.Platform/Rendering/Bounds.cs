using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The box around this one after <paramref name="matrix"/> (all eight corners taken).</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);

        // Absolute rotation-scale part times the extents gives the new half size without visiting corners.
        var e = Extents;
        var x = new Vector3(float.Abs(matrix.M11), float.Abs(matrix.M12), float.Abs(matrix.M13)) * e.X;
        var y = new Vector3(float.Abs(matrix.M21), float.Abs(matrix.M22), float.Abs(matrix.M23)) * e.Y;
        var z = new Vector3(float.Abs(matrix.M31), float.Abs(matrix.M32), float.Abs(matrix.M33)) * e.Z;
        return new Bounds(center, x + y + z);
    }

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
