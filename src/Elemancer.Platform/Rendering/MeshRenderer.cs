namespace Elemancer.Platform.Rendering;

/// <summary>Draws a shared <see cref="Mesh"/> at its object's pose; mesh part i uses material slot <c>SubMesh.MaterialSlot</c>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
