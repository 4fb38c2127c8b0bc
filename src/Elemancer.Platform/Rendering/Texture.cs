namespace Elemancer.Platform.Rendering;

/// <summary>
/// A picture made by code (there is no imported art): RGBA pixels, row 0 at the bottom. It repeats when
/// tiled. The desktop uploads it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly ColorRgba[] pixels;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        pixels = new ColorRgba[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Changes on every write so drawing knows to upload again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<ColorRgba> Pixels => pixels;

    /// <summary>Fills every pixel from <paramref name="paint"/>(u, v) with u, v at the pixel centres in 0..1.</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, ColorRgba> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var texture = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.pixels[(y * width) + x] = paint((x + 0.5f) / width, (y + 0.5f) / height);
            }
        }

        return texture;
    }

    public ColorRgba GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, ColorRgba color)
    {
        pixels[Index(x, y)] = color;
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        }

        return (y * Width) + x;
    }
}
