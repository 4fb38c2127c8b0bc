namespace Elemancer.Desktop.Drawing;

/// <summary>What one frame of the world painter handed to the GPU, beside what GL itself counts (see <see cref="GlCallCounter"/>).</summary>
internal struct PaintStats
{
    /// <summary>Renderers, merged pieces, outlines, shadows, sprites and lines submitted.</summary>
    public int Submitted;

    /// <summary>Submitted items wholly outside the view (counted only when asked for).</summary>
    public int OffscreenSubmitted;

    /// <summary>Items left out because they were out of view.</summary>
    public int Culled;

    /// <summary>Instance groups drawn (one call each).</summary>
    public int Groups;

    /// <summary>Renderers held by the merged scenery.</summary>
    public int SceneryPieces;

    /// <summary>Triangles the outlines sent.</summary>
    public int OutlineTriangles;

    /// <summary>Mesh part groups copied into the vertex stream instead of taking a draw each.</summary>
    public int CopiedParts;
}
