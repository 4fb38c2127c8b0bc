/*
 * Converts a texture's colours to 8-bit RGBA, uploads them and caches the GPU handle by texture
 * reference until the version differs. The cache owns the handles, so callers must not unload them
 * or keep them across a version change.
 */
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Elemancer.Desktop.Drawing;

/// <summary>The uploaded form of the game's procedural textures, refreshed when a texture's version changes.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, (int Version, Texture2D Gpu)> uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D For(Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        // On a first request the failed lookup leaves a default entry with id 0, so only an
        // outdated texture is unloaded.
        if (entry.Gpu.Id != 0)
        {
            UnloadTexture(entry.Gpu);
        }

        var pixels = texture.Pixels;
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[(i * 4) + 0] = ColorRgba.ToByte(c.R);
            bytes[(i * 4) + 1] = ColorRgba.ToByte(c.G);
            bytes[(i * 4) + 2] = ColorRgba.ToByte(c.B);
            bytes[(i * 4) + 3] = ColorRgba.ToByte(c.A);
        }

        Texture2D gpu;
        // Pinning need only last for the load call, which copies the pixels to the GPU. The image
        // borrows managed memory and must not go to UnloadImage.
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }

        SetTextureWrap(gpu, TextureWrap.Repeat);
        // Smooth is read only during an upload, so a change to it shows once Version differs too.
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        uploaded[texture] = (texture.Version, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in uploaded.Values)
        {
            UnloadTexture(gpu);
        }

        uploaded.Clear();
    }
}
