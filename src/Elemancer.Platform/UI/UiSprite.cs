using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>
/// A picture made by code: a list of vector shapes in a unit box, drawn in order (later shapes on top).
/// The desktop host turns it into a texture at the size it is shown. Sprites never change once built,
/// so one instance may be shared by any number of images.
/// </summary>
public sealed class UiSprite
{
    private readonly SpriteShape[] shapes;

    public UiSprite(string name, IEnumerable<SpriteShape> shapes, float aspect = 1f)
    {
        Name = name;
        this.shapes = [.. shapes];
        Aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
    }

    public string Name { get; }

    public IReadOnlyList<SpriteShape> Shapes => shapes;

    /// <summary>Width over height of the picture (the unit box is stretched to it).</summary>
    public float Aspect { get; }

    public override string ToString() => Name;

    /// <summary>Starts a sprite.</summary>
    public static Builder Build(string name, float aspect = 1f) => new(name, aspect);

    /// <summary>Collects shapes for a new sprite; coordinates are in the unit box, y up.</summary>
    public sealed class Builder
    {
        private readonly List<SpriteShape> list = [];
        private readonly string name;
        private readonly float aspect;

        internal Builder(string name, float aspect)
        {
            this.name = name;
            this.aspect = aspect;
        }

        public Builder Circle(Vector2 center, float radius, Vector4 color)
        {
            list.Add(new SpriteShape(SpriteShapeKind.Circle, color, [center], radius));
            return this;
        }

        /// <summary>A ring sector from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, 0 at the top, clockwise.</summary>
        public Builder Ring(Vector2 center, float innerRadius, float outerRadius, Vector4 color, float startDegrees = 0f, float endDegrees = 360f)
        {
            list.Add(new SpriteShape(SpriteShapeKind.Ring, color, [center], outerRadius, innerRadius, startDegrees, endDegrees));
            return this;
        }

        public Builder RoundedRect(Vector2 min, Vector2 max, float cornerRadius, Vector4 color)
        {
            list.Add(new SpriteShape(SpriteShapeKind.RoundedRect, color, [min, max], cornerRadius));
            return this;
        }

        /// <summary>A convex polygon (points in either winding).</summary>
        public Builder Polygon(Vector4 color, params Vector2[] points)
        {
            if (points.Length >= 3)
            {
                list.Add(new SpriteShape(SpriteShapeKind.Polygon, color, points));
            }

            return this;
        }

        public Builder Line(float thickness, Vector4 color, params Vector2[] points)
        {
            if (points.Length >= 2)
            {
                list.Add(new SpriteShape(SpriteShapeKind.Line, color, points, thickness));
            }

            return this;
        }

        public UiSprite Done() => new(name, list, aspect);
    }
}
