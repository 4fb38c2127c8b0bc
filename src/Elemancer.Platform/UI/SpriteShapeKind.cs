namespace Elemancer.Platform.UI;

/// <summary>The kinds of vector shapes a procedural sprite is drawn from.</summary>
public enum SpriteShapeKind
{
    /// <summary>A disc: point 0 is the centre, <see cref="SpriteShape.Size"/> the radius.</summary>
    Circle,

    /// <summary>A ring sector: point 0 the centre, Size the outer radius, Inner the inner radius, angles in degrees (0 = up, clockwise).</summary>
    Ring,

    /// <summary>A rounded rectangle: points 0 and 1 are its corners, Size the corner radius.</summary>
    RoundedRect,

    /// <summary>A convex polygon filled as a fan from point 0.</summary>
    Polygon,

    /// <summary>A polyline through the points, Size thick, with round joints.</summary>
    Line,
}
