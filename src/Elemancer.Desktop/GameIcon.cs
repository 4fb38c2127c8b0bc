using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop;

/// <summary>
/// The game's icon, drawn in code: the mage's tall bent hat with its gold band over a floating island, in a
/// round badge of sky, with a spark beside it. The window shows it; <c>assets/icon.png</c> is the same
/// picture for desktop entries.
/// </summary>
internal static unsafe class GameIcon
{
    public const int Size = 256;

    private const int Samples = 4;

    private static readonly Vector2[] Cone = [new(0.31f, 0.66f), new(0.69f, 0.66f), new(0.59f, 0.37f), new(0.71f, 0.17f), new(0.46f, 0.33f)];

    /// <summary>The icon at <paramref name="size"/> pixels square, as RGBA bytes, rows from the top.</summary>
    public static byte[] Rgba(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Average a grid of samples per pixel so the edges are smooth at every size.
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        var c = Sample(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                sum /= Samples * Samples;
                var colour = sum.W > 0f ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
                int i = ((y * size) + x) * 4;
                bytes[i] = ToByte(colour.X);
                bytes[i + 1] = ToByte(colour.Y);
                bytes[i + 2] = ToByte(colour.Z);
                bytes[i + 3] = ToByte(colour.W);
            }
        }

        return bytes;
    }

    /// <summary>Gives the open window the icon (the taskbar and the window list show it).</summary>
    public static void ApplyToWindow()
    {
        var pixels = Rgba();
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Writes the icon as a PNG file.</summary>
    public static bool WritePng(string path, int size = Size)
    {
        var pixels = Rgba(size);
        fixed (byte* data = pixels)
        {
            return Raylib.ExportImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
        }
    }

    // The picture at a point of the unit square (y down), straight alpha.
    private static Vector4 Sample(Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.5f);
        float d = Vector2.Distance(p, centre);
        if (d > 0.49f)
        {
            return Vector4.Zero;
        }

        if (d > 0.455f)
        {
            return Rgb(38, 30, 86);
        }

        var colour = Vector4.Lerp(Rgb(84, 150, 232), Rgb(214, 232, 248), Math.Clamp((p.Y - 0.1f) / 0.7f, 0f, 1f));

        // The island: a dirt wedge under a grass top.
        if (InTriangle(p, new Vector2(0.14f, 0.79f), new Vector2(0.86f, 0.79f), new Vector2(0.53f, 0.99f)))
        {
            colour = p.X < 0.5f ? Rgb(150, 102, 66) : Rgb(120, 80, 52);
        }

        if (InEllipse(p, new Vector2(0.5f, 0.78f), new Vector2(0.37f, 0.075f)))
        {
            colour = Rgb(112, 200, 72);
        }

        // The spark by the hat: a four-pointed star, white at its heart.
        var spark = Vector2.Abs(p - new Vector2(0.25f, 0.3f));
        if (float.Sqrt(spark.X) + float.Sqrt(spark.Y) < float.Sqrt(0.1f))
        {
            colour = spark.Length() < 0.02f ? Rgb(255, 255, 255) : Rgb(255, 222, 110);
        }

        // The hat: the brim, then the bent cone with its band, lit from the left.
        if (InEllipse(p, new Vector2(0.5f, 0.665f), new Vector2(0.28f, 0.06f)))
        {
            colour = Rgb(66, 46, 148);
        }

        if (InPolygon(p, Cone))
        {
            bool band = p.Y > 0.57f && p.Y < 0.63f;
            bool lit = p.X < 0.48f + ((0.66f - p.Y) * 0.35f);
            colour = band ? (lit ? Rgb(250, 206, 84) : Rgb(222, 170, 52)) : (lit ? Rgb(118, 92, 212) : Rgb(88, 64, 180));
        }

        return colour;
    }

    private static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return q.LengthSquared() <= 1f;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => InPolygon(p, [a, b, c]);

    private static bool InPolygon(Vector2 p, Vector2[] points)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}
