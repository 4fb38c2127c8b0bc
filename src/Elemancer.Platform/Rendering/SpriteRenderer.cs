using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>A flat picture in its object's x–y plane, centred on the object, seen from both sides.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; without one the sprite is a plain rectangle in <see cref="Color"/>.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public ColorRgba Color { get; set; } = ColorRgba.White;

    public override Bounds Bounds => new Bounds(Vector3.Zero, new Vector3(Size.X * 0.5f, Size.Y * 0.5f, 0f)).Transformed(Transform.LocalToWorldMatrix);
}
