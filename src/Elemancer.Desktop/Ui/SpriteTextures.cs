using System.Numerics;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Ui;

/// <summary>
/// Procedural sprites drawn once into textures, per sprite and size step. Sprites are rendered at twice
/// the size they are shown and filtered down, which smooths their edges (texture targets have no MSAA).
/// </summary>
internal static class SpriteTextures
{
    private const int Step = 64;
    private const int MaxSide = 1024;
    private const int MaxEntries = 256;
    private static readonly Dictionary<(UiSprite Sprite, int Bucket), RenderTexture2D> Cache = [];
    private static Vector2[] fan = new Vector2[64];

    /// <summary>The texture of <paramref name="sprite"/> good for showing it <paramref name="pixels"/> wide or high.</summary>
    /// <param name="screenWidth">Size of an enclosing texture target, if the UI is being drawn into one (the host's screen-sized shake target).</param>
    public static RenderTexture2D Get(UiSprite sprite, float pixels, int screenWidth, int screenHeight)
    {
        int bucket = Math.Clamp(Step * (int)float.Ceiling(pixels * 2f / Step), Step, MaxSide);
        if (Cache.TryGetValue((sprite, bucket), out var existing))
        {
            return existing;
        }

        if (Cache.Count >= MaxEntries)
        {
            Clear();
        }

        int w = sprite.Aspect >= 1f ? bucket : Math.Max(8, (int)(bucket * sprite.Aspect));
        int h = sprite.Aspect >= 1f ? Math.Max(8, (int)(bucket / sprite.Aspect)) : bucket;
        // Drawing into a texture target ends any target the UI was being drawn into; note it to go back.
        Rlgl.DrawRenderBatchActive();
        uint outer = Rlgl.GetActiveFramebuffer();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        foreach (var shape in sprite.Shapes)
        {
            DrawShape(shape, w, h);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        if (outer != 0)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = outer, Texture = new Texture2D { Width = screenWidth, Height = screenHeight } });
        }

        Cache[(sprite, bucket)] = target;
        return target;
    }

    public static void Clear()
    {
        foreach (var t in Cache.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        Cache.Clear();
    }

    private static void DrawShape(SpriteShape shape, int w, int h)
    {
        var color = UiColors.ToColor(shape.Color);
        float s = Math.Min(w, h);
        var pts = shape.Points;
        Vector2 P(Vector2 unit) => new(unit.X * w, (1f - unit.Y) * h);
        switch (shape.Kind)
        {
            case SpriteShapeKind.Circle:
                Raylib.DrawCircleV(P(pts[0]), shape.Size * s, color);
                break;
            case SpriteShapeKind.Ring:
                int segments = Math.Max(8, (int)(float.Abs(shape.EndAngle - shape.StartAngle) / 6f));
                Raylib.DrawRing(P(pts[0]), shape.Inner * s, shape.Size * s, shape.StartAngle - 90f, shape.EndAngle - 90f, segments, color);
                break;
            case SpriteShapeKind.RoundedRect:
                {
                    var a = P(new Vector2(pts[0].X, pts[1].Y));
                    var b = P(new Vector2(pts[1].X, pts[0].Y));
                    var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                    float shorter = float.Max(1f, float.Min(rect.Width, rect.Height));
                    Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * shape.Size * s / shorter, 0f, 1f), 16, color);
                    break;
                }

            case SpriteShapeKind.Polygon:
                if (fan.Length < pts.Count)
                {
                    fan = new Vector2[pts.Count * 2];
                }

                for (int i = 0; i < pts.Count; i++)
                {
                    fan[i] = P(pts[i]);
                }

                Raylib.DrawTriangleFan(fan, pts.Count, color);
                break;
            case SpriteShapeKind.Line:
                float thick = shape.Size * s;
                for (int i = 0; i < pts.Count; i++)
                {
                    Raylib.DrawCircleV(P(pts[i]), thick * 0.5f, color);
                    if (i > 0)
                    {
                        Raylib.DrawLineEx(P(pts[i - 1]), P(pts[i]), thick, color);
                    }
                }

                break;
        }
    }
}
