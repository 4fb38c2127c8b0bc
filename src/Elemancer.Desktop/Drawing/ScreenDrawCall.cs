using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>One flat draw written down by <see cref="ScreenDraw"/>: its kind and the arguments it was given.</summary>
internal struct ScreenDrawCall(ScreenDrawKind kind)
{
    public ScreenDrawKind Kind = kind;
    public Rectangle Rect;
    public Rectangle Source;
    public Vector2 Point;
    public float A;
    public float B;
    public float C;
    public int Segments;
    public Color Color;
    public Color Color2;
    public Texture2D Texture;
    public Font Font;
    public byte[]? Utf8;
}
