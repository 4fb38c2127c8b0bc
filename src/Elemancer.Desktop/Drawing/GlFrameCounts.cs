namespace Elemancer.Desktop.Drawing;

/// <summary>OpenGL work counted by <see cref="GlCallCounter"/> over a stretch of frames (usually one).</summary>
internal struct GlFrameCounts
{
    /// <summary>Draw calls of every kind.</summary>
    public int DrawCalls;

    /// <summary>Draw calls that drew instances.</summary>
    public int InstancedDrawCalls;

    /// <summary>Instances drawn by the instanced calls.</summary>
    public long Instances;

    public long Triangles;

    /// <summary>Buffer writes that carried data (vertex, index and instance data).</summary>
    public int Uploads;

    public long UploadedBytes;

    /// <summary>Texture writes that carried pixels.</summary>
    public int TextureUploads;
}
