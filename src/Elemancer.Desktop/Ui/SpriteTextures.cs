using System.Numerics;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Ui;

/// <summary>Where a sprite was drawn: its page and its place there, as a source rectangle for drawing it.</summary>
/// <param name="Texture">The atlas page holding the sprite.</param>
/// <param name="Source">The sprite's rectangle on the page, height negative: texture targets are stored upside down.</param>
internal readonly record struct SpriteCell(Texture2D Texture, Rectangle Source);

/// <summary>
/// Procedural sprites drawn once into shared atlas pages, per sprite and size step, so a screen of icons,
/// rims and panels draws from one texture and raylib can put it in one batch. Sprites are rendered at twice
/// the size they are shown and filtered down, which smooths their edges (texture targets have no MSAA).
/// Page 0 also holds a white patch that raylib's shapes (rectangles, rounded panels) draw with, so they
/// join the same batch. When the pages are full everything is let go and drawn again as it is needed.
/// </summary>
internal static class SpriteTextures
{
    /// <summary>Side of an atlas page in pixels.</summary>
    public const int PageSize = 2048;

    private const int Step = 64;
    private const int MaxSide = 1024;
    private const int MaxPages = 4;

    // Clear pixels round every cell, so filtering at a sprite's edge never reaches its neighbour.
    private const int Padding = 2;
    private const int WhiteSide = 8;

    private static readonly Dictionary<(UiSprite Sprite, int Bucket), SpriteCell> Cache = [];
    private static readonly List<Page> Pages = [];
    private static Vector2[] fan = new Vector2[64];

    /// <summary>Atlas pages in use.</summary>
    public static int PageCount => Pages.Count;

    /// <summary>The cell of <paramref name="sprite"/> good for showing it <paramref name="pixels"/> wide or high.</summary>
    /// <param name="screenWidth">Size of an enclosing texture target, if the UI is being drawn into one (the host's screen-sized shake target).</param>
    public static SpriteCell Get(UiSprite sprite, float pixels, int screenWidth, int screenHeight)
    {
        int bucket = Math.Clamp(Step * (int)float.Ceiling(pixels * 2f / Step), Step, MaxSide);
        if (Cache.TryGetValue((sprite, bucket), out var existing))
        {
            return existing;
        }

        int w = sprite.Aspect >= 1f ? bucket : Math.Max(8, (int)(bucket * sprite.Aspect));
        int h = sprite.Aspect >= 1f ? Math.Max(8, (int)(bucket / sprite.Aspect)) : bucket;

        // Drawing into a texture target ends any target the UI was being drawn into; note it to go back.
        Rlgl.DrawRenderBatchActive();
        uint outer = Rlgl.GetActiveFramebuffer();
        if (!TryPlace(w, h, out var page, out int x, out int y))
        {
            // Full: start over. Cells handed out earlier in this frame still draw; later frames ask again.
            Clear();
            TryPlace(w, h, out page, out x, out y);
        }

        Raylib.BeginTextureMode(page.Target);
        Raylib.BeginScissorMode(x, y, w, h);
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0f);
        foreach (var shape in sprite.Shapes)
        {
            DrawShape(shape, w, h);
        }

        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Resume(outer, screenWidth, screenHeight);

        var cell = new SpriteCell(page.Target.Texture, Flipped(x, y, w, h));
        Cache[(sprite, bucket)] = cell;
        return cell;
    }

    /// <summary>Opens the first page (with its white patch) if none is open, so shapes share the sprites' texture.</summary>
    public static void EnsureStarted(int screenWidth, int screenHeight)
    {
        if (Pages.Count > 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        uint outer = Rlgl.GetActiveFramebuffer();
        AddPage();
        Resume(outer, screenWidth, screenHeight);
    }

    public static void Clear()
    {
        if (Pages.Count > 0)
        {
            // Shapes drew with page 0's white patch: give them raylib's own white texel back first.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShapesTexture(default, default);
        }

        foreach (var page in Pages)
        {
            Raylib.UnloadRenderTexture(page.Target);
        }

        Pages.Clear();
        Cache.Clear();
    }

    private static void Resume(uint outer, int screenWidth, int screenHeight)
    {
        if (outer != 0)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = outer, Texture = new Texture2D { Width = screenWidth, Height = screenHeight } });
        }
    }

    // A rectangle of a page as a source for drawing: texture targets are stored bottom row first.
    private static Rectangle Flipped(int x, int y, int w, int h) => new(x, PageSize - y - h, w, -h);

    private static bool TryPlace(int w, int h, out Page page, out int x, out int y)
    {
        if (Pages.Count == 0)
        {
            AddPage();
        }

        foreach (var p in Pages)
        {
            if (p.TryPlace(w, h, out x, out y))
            {
                page = p;
                return true;
            }
        }

        if (Pages.Count < MaxPages)
        {
            page = AddPage();
            return page.TryPlace(w, h, out x, out y);
        }

        page = Pages[0];
        x = 0;
        y = 0;
        return false;
    }

    private static Page AddPage()
    {
        var target = Raylib.LoadRenderTexture(PageSize, PageSize);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        var page = new Page(target);
        Pages.Add(page);
        if (Pages.Count == 1 && page.TryPlace(WhiteSide, WhiteSide, out int wx, out int wy))
        {
            Raylib.BeginTextureMode(target);
            Raylib.DrawRectangle(wx, wy, WhiteSide, WhiteSide, Color.White);
            Raylib.EndTextureMode();

            // The middle of the patch (in the page's stored rows), so filtering never reaches its clear border.
            const int Inset = WhiteSide / 4;
            Raylib.SetShapesTexture(target.Texture, new Rectangle(wx + Inset, PageSize - wy - WhiteSide + Inset, WhiteSide / 2, WhiteSide / 2));
        }

        return page;
    }

    /// <summary>One atlas page, filled shelf by shelf from the top.</summary>
    private sealed class Page(RenderTexture2D target)
    {
        private int shelfX;
        private int shelfY;
        private int shelfHeight;

        public RenderTexture2D Target { get; } = target;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            int pw = w + (2 * Padding);
            int ph = h + (2 * Padding);
            int nextX = shelfX;
            int nextY = shelfY;
            int nextHeight = shelfHeight;
            if (nextX + pw > PageSize)
            {
                nextY += nextHeight;
                nextX = 0;
                nextHeight = 0;
            }

            if (pw > PageSize || nextY + ph > PageSize)
            {
                x = 0;
                y = 0;
                return false;
            }

            x = nextX + Padding;
            y = nextY + Padding;
            shelfX = nextX + pw;
            shelfY = nextY;
            shelfHeight = Math.Max(nextHeight, ph);
            return true;
        }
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
