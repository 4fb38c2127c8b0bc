using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>
/// One filled shape of a procedural sprite, in the sprite's unit box (0 to 1 on both axes, y up).
/// </summary>
public sealed class SpriteShape
{
    public SpriteShape(SpriteShapeKind kind, Vector4 color, Vector2[] points, float size = 0f, float inner = 0f, float startAngle = 0f, float endAngle = 360f)
    {
        Kind = kind;
        Color = color;
        Points = points;
        Size = size;
        Inner = inner;
        StartAngle = startAngle;
        EndAngle = endAngle;
    }

    public SpriteShapeKind Kind { get; }

    /// <summary>RGBA from 0 to 1.</summary>
    public Vector4 Color { get; }

    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>Radius, corner radius or line thickness, by kind.</summary>
    public float Size { get; }

    public float Inner { get; }

    public float StartAngle { get; }

    public float EndAngle { get; }
}
