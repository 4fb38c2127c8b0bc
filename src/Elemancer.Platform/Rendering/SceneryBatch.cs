namespace Elemancer.Platform.Rendering;

/// <summary>
/// Pieces of still scenery sharing one material (and one colour property of it), merged into one mesh in
/// world space. Each piece keeps its run of the mesh's indices, so drawing can leave out pieces that are
/// hidden, out of view or no longer part of the batch.
/// </summary>
public sealed class SceneryBatch
{
    private readonly List<SceneryPiece> pieces;

    internal SceneryBatch(Mesh mesh, Material material, int colorPropertyId, List<SceneryPiece> pieces)
    {
        Mesh = mesh;
        Material = material;
        ColorPropertyId = colorPropertyId;
        this.pieces = pieces;
    }

    /// <summary>The merged triangles, in world space, with the pieces' own vertex colours.</summary>
    public Mesh Mesh { get; }

    /// <summary>The material every piece is drawn with; its colour, texture and blend are read when drawing.</summary>
    public Material Material { get; }

    /// <summary>The colour property of <see cref="Material"/> the pieces show.</summary>
    public int ColorPropertyId { get; }

    /// <summary>The pieces in index order: each one's run follows the one before.</summary>
    public IReadOnlyList<SceneryPiece> Pieces => pieces;
}
