using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points, always turned to face the camera. Its material's main texture runs
/// once along the whole line, repeated by the material's texture tiling and shifted by its offset.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];
    private int positionCount = 2;

    /// <summary>Number of points in use; growing keeps the old points and adds ones at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            }

            for (int i = positionCount; i < n; i++)
            {
                positions[i] = Vector3.Zero;
            }

            positionCount = n;
            Version++;
        }
    }

    /// <summary>True: points are world positions. False: points are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both ends' width.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Tint at the first point, multiplied with the material's colour.</summary>
    public ColorRgba StartColor { get; set; } = ColorRgba.White;

    public ColorRgba EndColor { get; set; } = ColorRgba.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Changes when the points change.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    public override Bounds Bounds
    {
        get
        {
            if (positionCount == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var min = WorldPosition(0);
            var max = min;
            for (int i = 1; i < positionCount; i++)
            {
                var p = WorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var pad = new Vector3(Math.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    public Vector3 GetPosition(int index) => positions[Check(index)];

    public void SetPosition(int index, Vector3 position)
    {
        positions[Check(index)] = position;
        Version++;
    }

    /// <summary>Copies up to <see cref="PositionCount"/> points from <paramref name="points"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(points.Length, positionCount);
        points[..n].CopyTo(positions);
        Version++;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? positions[Check(index)] : Transform.TransformPoint(positions[Check(index)]);

    /// <summary>Width at <paramref name="t"/> from 0 (first point) to 1 (last).</summary>
    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));

    private int Check(int index)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line with {positionCount}");
        }

        return index;
    }
}
