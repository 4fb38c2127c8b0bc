using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>A named target pose of a mesh: how far each vertex moves at full weight (100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] positionDeltas, Vector3[]? normalDeltas = null)
    {
        ArgumentNullException.ThrowIfNull(positionDeltas);
        if (normalDeltas is not null && normalDeltas.Length != positionDeltas.Length)
        {
            throw new ArgumentException("normal deltas must match the position deltas", nameof(normalDeltas));
        }

        Name = name;
        PositionDeltas = positionDeltas;
        NormalDeltas = normalDeltas;
    }

    public string Name { get; }

    public Vector3[] PositionDeltas { get; }

    public Vector3[]? NormalDeltas { get; }
}
