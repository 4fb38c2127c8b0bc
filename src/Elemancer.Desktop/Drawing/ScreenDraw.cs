using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// The flat draws of a frame (the sky behind the world, the interface over it) go through here: each is the
/// one raylib call it names. While <see cref="Recording"/> is set, every call is also written down with its
/// arguments, so the render benchmark can replay a frame's flat draws as bare raylib calls.
/// </summary>
internal static unsafe class ScreenDraw
{
    /// <summary>Where calls are written down, or null (the usual case).</summary>
    public static List<ScreenDrawCall>? Recording { get; set; }

    public static void GradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.GradientV) { Rect = new Rectangle(x, y, width, height), Color = top, Color2 = bottom });
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    public static void RectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.RectangleRounded) { Rect = rect, A = roundness, Segments = segments, Color = color });
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public static void RectangleRoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color color)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.RectangleRoundedLines) { Rect = rect, A = roundness, Segments = segments, B = thickness, Color = color });
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
    }

    public static void Rectangle(Rectangle rect, Color color)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.Rectangle) { Rect = rect, Color = color });
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void CircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.CircleSector) { Point = centre, A = radius, B = startAngle, C = endAngle, Segments = segments, Color = color });
        Raylib.DrawCircleSector(centre, radius, startAngle, endAngle, segments, color);
    }

    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.TexturePro) { Texture = texture, Source = source, Rect = dest, Color = tint });
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Text from a zero-terminated UTF-8 buffer.</summary>
    public static void Text(Font font, byte[] utf8, Vector2 position, float size, float spacing, Color color)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.Text) { Font = font, Utf8 = utf8, Point = position, A = size, B = spacing, Color = color });
        fixed (byte* text = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, position, size, spacing, color);
        }
    }

    /// <summary>
    /// A pie of the <paramref name="source"/> part of <paramref name="texture"/> (a texture target's rectangle,
    /// height negative) over <paramref name="rect"/> from twelve o'clock, clockwise (or
    /// anticlockwise) through <paramref name="fill"/> of the turn: a fan of triangles out to the rectangle's
    /// edge, wound so raylib's face culling keeps them (no flush needed around it).
    /// </summary>
    public static void RadialFill(Texture2D texture, Rectangle source, Rectangle rect, float fill, bool anticlockwise, Color tint)
    {
        Recording?.Add(new ScreenDrawCall(ScreenDrawKind.RadialFill) { Texture = texture, Source = source, Rect = rect, A = fill, Segments = anticlockwise ? 1 : 0, Color = tint });
        DrawRadialFill(texture, source, rect, fill, anticlockwise, tint);
    }

    /// <summary>The fan of <see cref="RadialFill"/> alone (the benchmark's replay draws it through here).</summary>
    public static void DrawRadialFill(Texture2D texture, Rectangle source, Rectangle r, float fill, bool anticlockwise, Color tint)
    {
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float sweep = float.Tau * fill;
        int steps = Math.Max(2, (int)float.Ceiling(fill * 72f));

        // Begin first: a new batch entry starts with the default texture, so the texture goes on after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var uv = new UvMap(texture, source);
        var previous = EdgePoint(r, centre, 0f);
        for (int i = 1; i <= steps; i++)
        {
            float angle = sweep * i / steps * (anticlockwise ? -1f : 1f);
            var next = EdgePoint(r, centre, angle);

            // Counter-clockwise on screen is the front raylib keeps.
            Vertex(r, uv, centre);
            Vertex(r, uv, anticlockwise ? previous : next);
            Vertex(r, uv, anticlockwise ? next : previous);
            previous = next;
        }

        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private static Vector2 EdgePoint(Rectangle r, Vector2 centre, float angle)
    {
        // Clockwise from up on a y-down screen.
        var dir = new Vector2(float.Sin(angle), -float.Cos(angle));
        float hx = r.Width * 0.5f;
        float hy = r.Height * 0.5f;
        float tx = float.Abs(dir.X) > 1e-6f ? hx / float.Abs(dir.X) : float.MaxValue;
        float ty = float.Abs(dir.Y) > 1e-6f ? hy / float.Abs(dir.Y) : float.MaxValue;
        return centre + (dir * float.Min(tx, ty));
    }

    private static void Vertex(Rectangle r, in UvMap uv, Vector2 p)
    {
        var (u, v) = uv.At((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>From a point of the drawn rectangle (0..1 across, 0..1 down) to texture coordinates inside the source.</summary>
    private readonly struct UvMap(Texture2D texture, Rectangle source)
    {
        private readonly float left = source.X / Math.Max(1, texture.Width);
        private readonly float width = source.Width / Math.Max(1, texture.Width);

        // A negative height is a texture target's rectangle, stored upside down: its top is the larger v.
        private readonly float top = (source.Height < 0f ? source.Y - source.Height : source.Y) / Math.Max(1, texture.Height);
        private readonly float height = source.Height / Math.Max(1, texture.Height);

        public (float U, float V) At(float across, float down) => (left + (width * across), top + (height * down));
    }
}
