using System.Globalization;
using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>A colour with red, green, blue and opacity from 0 to 1 (not clamped, so tints can over-brighten).</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1f, 1f, 1f);
    public static readonly ColorRgba Black = new(0f, 0f, 0f);
    public static readonly ColorRgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From 0–255 channels, as colours are usually written down.</summary>
    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; null for anything else.</summary>
    public static ColorRgba? FromHex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return null;
        }

        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static ColorRgba Multiply(ColorRgba a, ColorRgba b) => a * b;

    /// <summary>The same colour with opacity <paramref name="alpha"/>.</summary>
    public ColorRgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Scales the colour channels, keeping opacity.</summary>
    public ColorRgba Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel <paramref name="value"/> as a byte, clamped.</summary>
    public static byte ToByte(float value) => (byte)Math.Clamp((int)float.Round(value * 255f), 0, 255);
}
