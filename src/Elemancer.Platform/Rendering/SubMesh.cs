namespace Elemancer.Platform.Rendering;

/// <summary>
/// A group of a mesh's triangles drawn with one material slot of the renderer. The part may ask its
/// material for a named colour ("_GrassColor" for an island top, "_DirtColor" for its underside); a
/// material without that colour gives its main colour.
/// </summary>
public sealed class SubMesh
{
    public SubMesh(int[] indices, int materialSlot = 0, string? colorProperty = null)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list needs a multiple of three indices, got {indices.Length}", nameof(indices));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(materialSlot);
        Indices = indices;
        MaterialSlot = materialSlot;
        ColorProperty = colorProperty;
        ColorPropertyId = colorProperty is null ? Material.MainColorId : MaterialPropertyIds.IdOf(colorProperty);
    }

    /// <summary>Three vertex indices per triangle; seen from the front, the outward normal is (b − a) × (c − a).</summary>
    public int[] Indices { get; }

    public int MaterialSlot { get; }

    public string? ColorProperty { get; }

    public int ColorPropertyId { get; }

    public int TriangleCount => Indices.Length / 3;
}
