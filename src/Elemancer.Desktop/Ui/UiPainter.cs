/*
 * Walks the tree of each active canvas once a frame and turns its panels, images and labels into
 * ScreenDraw calls. Draw first stores the screen size in static fields that the helpers read and
 * refreshes the layout; DrawNode then recurses, handing shade and the nearest rectangle down to
 * the children. ToRaylib flips a whole rectangle, so the helpers after it work in y-down pixels.
 * Text layouts are cached per label and rebuilt only when out of date.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Elemancer.Desktop.Drawing;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;
using Raylib_cs;
using Transform = Elemancer.Platform.Core.Transform;

namespace Elemancer.Desktop.Ui;

/// <summary>
/// Draws the engine's UI canvases over the 3D picture (called by the window host between 3D and the end
/// of the frame). Canvases go in ascending sort order; inside one, parents before children and siblings
/// in order, so the drawing order is the reverse of the hit-test order. The UI model is y up, raylib's
/// screen y down: every point is flipped against the engine's screen height.
/// </summary>
internal static class UiPainter
{
    /// <summary>
    /// Held weakly by label, so a cached layout neither keeps its label alive nor needs removing
    /// when the label goes.
    /// </summary>
    private static readonly ConditionalWeakTable<UiLabel, LabelLayout> Layouts = [];

    // A label's outline is the text again at eight points round it, an eighth of a turn apart.
    private static readonly Vector2[] OutlineDirections = [.. Enumerable.Range(0, 8).Select(k => new Vector2(float.Cos(k * float.Pi / 4f), float.Sin(k * float.Pi / 4f)))];
    private static float screenHeight;
    private static int screenWidth;

    /// <summary>Draws every active canvas of <paramref name="engine"/> in screen space.</summary>
    public static void Draw(Engine engine)
    {
        // With no canvas the method leaves before the fonts and sprite textures are started, so a
        // scene without UI loads neither.
        var events = engine.TryGetSystem<UiEventSystem>();
        if (events is null || events.Canvases.Count == 0)
        {
            return;
        }

        UiFonts.EnsureLoaded(engine);
        screenHeight = engine.Screen.Height;
        screenWidth = engine.Screen.Width;
        SpriteTextures.EnsureStarted(screenWidth, (int)screenHeight);
        events.RefreshLayout();
        var canvases = events.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                DrawNode(canvas.Transform, 1f, null, default);
            }
        }
    }

    /// <summary>Frees the font and sprite textures; call before closing the window (they belong to its GL context).</summary>
    public static void Unload()
    {
        SpriteTextures.Clear();
        UiFonts.Unload();
        Layouts.Clear();
    }

    // Rectangle sizes are handed down from the canvas, as the layout pass hands them down, rather than
    // worked out again from each rectangle back up the chain.
    private static void DrawNode(Transform node, float shade, UiRect? nearest, Vector2 nearestSize)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            // Returning here skips the children too, so an inactive node hides its whole subtree.
            return;
        }

        // The node's rectangle, and its first clickable, which shades what the node draws: found in one
        // plain pass (this runs for every node every frame).
        var components = obj.ComponentList;
        UiRect? rect = null;
        UiClickable? clickable = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (rect is null && c is UiRect r)
            {
                rect = r;
            }
            else if (clickable is null && c is UiClickable k)
            {
                clickable = k;
            }
        }

        if (clickable is not null && clickable.IsActiveAndEnabled)
        {
            // Shade multiplies down the tree: a pressed clickable (0.8) under a disabled one (0.6)
            // draws at 0.48. Pressed is tested before Interactable. Labels take no shade, so a
            // button's text keeps its colour while its panel darkens.
            shade *= clickable.IsPressed ? 0.8f : clickable.Interactable ? 1f : 0.6f;
        }

        UiScreenRect screen = default;
        if (rect is not null)
        {
            // The size is worked out against the ancestor's rectangle, so this must come before
            // nearest is replaced. A node without a rectangle hands its ancestor's pair on
            // unchanged.
            nearestSize = rect.RectSizeUnder(nearest, nearestSize);
            nearest = rect;
            screen = rect.LaidOutScreenRectOfSize(nearestSize);
        }

        // Elements draw in component order, a later one over an earlier one; a node without a
        // rectangle draws nothing itself, but its children are still visited.
        for (int i = 0; rect is not null && i < components.Count; i++)
        {
            if (components[i] is not UiElement element || !element.IsActiveAndEnabled)
            {
                continue;
            }

            switch (element)
            {
                case UiPanel panel:
                    DrawPanel(panel, rect, screen, shade);
                    break;
                case UiImage image:
                    DrawImage(image, screen, shade);
                    break;
                case UiLabel label:
                    DrawLabel(label, rect, screen);
                    break;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            DrawNode(node.GetChild(i), shade, nearest, nearestSize);
        }
    }

    /// <summary>
    /// Y is the bottom edge in the UI model and the top edge in raylib, so the height comes off as
    /// well: on a screen 1080 high, y 100 with height 50 becomes 930.
    /// </summary>
    private static Rectangle ToRaylib(UiScreenRect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// The absolute value keeps radii, outline widths and text sizes positive when a rectangle is
    /// mirrored by a negative scale.
    /// </summary>
    private static float PixelScale(UiRect rect) => float.Abs(rect.Transform.LossyScale.X);

    private static Vector4 Shaded(Vector4 c, float shade) => new(c.X * shade, c.Y * shade, c.Z * shade, c.W);

    private static void DrawPanel(UiPanel panel, UiRect rect, UiScreenRect screen, float shade)
    {
        var r = ToRaylib(screen);
        if (r.Width < 0.5f || r.Height < 0.5f)
        {
            return;
        }

        float shorter = float.Min(r.Width, r.Height);
        // Roundness is the radius as a share of half the shorter side: radius 20 at scale 1 on a
        // side of 100 gives 0.4. The clamp turns a larger radius into fully round ends, and the
        // size check above keeps the divisor from being zero.
        float roundness = Math.Clamp(2f * panel.CornerRadius * PixelScale(rect) / shorter, 0f, 1f);
        var color = Shaded(panel.Color, shade);

        // A soft drop shadow keeps panels readable over bright sky.
        if (color.W > 0.5f)
        {
            // Drawn before the panel, so only the strip shifted below it stays visible. Its alpha
            // follows the panel's, up to 60 of 255 for an opaque one; at half alpha or less it is
            // left out, as it would show through.
            var shadow = new Rectangle(r.X, r.Y + (shorter * 0.06f), r.Width, r.Height);
            ScreenDraw.RectangleRounded(shadow, roundness, 16, new Color(0, 0, 0, (int)(60 * color.W)));
        }

        ScreenDraw.RectangleRounded(r, roundness, 16, UiColors.ToColor(color));
        if (panel.OutlineWidth > 0f)
        {
            // The outline fades with the panel's alpha but is not shaded, so it keeps its colour
            // when the panel is pressed or disabled.
            ScreenDraw.RectangleRoundedLines(r, roundness, 16, panel.OutlineWidth * PixelScale(rect), UiColors.ToColor(panel.OutlineColor, panel.Color.W));
        }
    }

    private static void DrawImage(UiImage image, UiScreenRect screen, float shade)
    {
        var r = ToRaylib(screen);
        if (r.Width < 0.5f || r.Height < 0.5f)
        {
            return;
        }

        float fill = image.FillMode == UiFillMode.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var tint = UiColors.ToColor(Shaded(image.Color, shade));
        var sprite = image.Sprite;
        if (sprite is null)
        {
            DrawPlain(r, image, fill, tint);
            return;
        }

        if (image.PreserveAspect)
        {
            // Fitted before the texture is fetched, because the size asked for is the longer side
            // of the rectangle really drawn.
            r = Fit(r, sprite.Aspect);
        }

        var cell = SpriteTextures.Get(sprite, float.Max(r.Width, r.Height), screenWidth, (int)screenHeight);
        var source = cell.Source;
        if (image.FillMode == UiFillMode.Radial && fill < 1f)
        {
            ScreenDraw.RadialFill(cell.Texture, source, r, fill, image.FillFromEnd, tint);
            return;
        }

        if (image.FillMode == UiFillMode.Horizontal && fill < 1f)
        {
            float shown = r.Width * fill;
            float sourceShown = source.Width * fill;
            // Source and destination are cut by the same share, so the picture is uncovered, not
            // squeezed: 200 pixels at fill 0.25 show 50, starting 150 further right when filling
            // from the end.
            var src = image.FillFromEnd ? source with { X = source.X + source.Width - sourceShown, Width = sourceShown } : source with { Width = sourceShown };
            var dst = image.FillFromEnd ? new Rectangle(r.X + r.Width - shown, r.Y, shown, r.Height) : new Rectangle(r.X, r.Y, shown, r.Height);
            ScreenDraw.TexturePro(cell.Texture, src, dst, tint);
            return;
        }

        ScreenDraw.TexturePro(cell.Texture, source, r, tint);
    }

    private static void DrawPlain(Rectangle r, UiImage image, float fill, Color tint)
    {
        switch (image.FillMode)
        {
            case UiFillMode.Horizontal:
                float shown = r.Width * fill;
                ScreenDraw.Rectangle(image.FillFromEnd ? new Rectangle(r.X + r.Width - shown, r.Y, shown, r.Height) : new Rectangle(r.X, r.Y, shown, r.Height), tint);
                break;
            case UiFillMode.Radial:
                float sweep = 360f * fill;
                // On a y-down screen -90 degrees is the top and angles grow clockwise. A fill of
                // 0.25 sweeps from -90 to 0, or from -180 to -90 when filling from the end, in 15
                // segments of 6 degrees.
                float start = image.FillFromEnd ? -90f - sweep : -90f;
                var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
                ScreenDraw.CircleSector(centre, float.Min(r.Width, r.Height) * 0.5f, start, start + sweep, Math.Max(6, (int)(sweep / 6f)), tint);
                break;
            default:
                ScreenDraw.Rectangle(r, tint);
                break;
        }
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        float w = r.Width;
        float h = r.Height;
        // The side that is too long gives way and the result is centred: aspect 1 in 200 by 100
        // becomes 100 by 100, moved 50 to the right.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rectangle(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    private static void DrawLabel(UiLabel label, UiRect rect, UiScreenRect screen)
    {
        if (label.Opacity <= 0f || label.Color.W <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var layout = Layouts.GetOrCreateValue(label);
        if (!layout.IsCurrent(label))
        {
            layout.Rebuild(label);
        }

        if (layout.Pieces.Count == 0)
        {
            return;
        }

        var r = ToRaylib(screen);
        float scale = PixelScale(rect);
        // Layout widths are unscaled, so the new scale replaces the pixel scale instead of
        // multiplying it: a layout 400 wide in a box of 300 gets 0.75. Only width is tested, and
        // text is never enlarged.
        if (label.ShrinkToFit && layout.Width * scale > r.Width && layout.Width > 0f)
        {
            scale = r.Width / layout.Width;
        }

        float y = r.Y + ((r.Height - (layout.Height * scale)) * 0.5f);
        float alpha = label.Opacity;
        var outline = UiColors.ToColor(label.OutlineColor, alpha * label.Color.W);
        foreach (var line in layout.Lines)
        {
            float lineWidth = line.Width * scale;
            float x = label.Alignment switch
            {
                UiTextAlign.Left => r.X,
                UiTextAlign.Right => r.X + r.Width - lineWidth,
                _ => r.X + ((r.Width - lineWidth) * 0.5f),
            };

            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var piece = layout.Pieces[i];
                float size = piece.Size * scale;
                var font = piece.Bold ? UiFonts.Bold : UiFonts.Regular;
                var colour = UiColors.ToColor(piece.Color ?? label.Color, alpha);
                // A piece smaller than its line is lowered by 0.8 of the difference, so it does
                // not hang from the line's top: size 20 in a line of 40 moves down 16 at scale 1.
                // Half the line's spare height is then added above.
                var pos = new Vector2(x + (piece.X * scale), y + ((line.Size - piece.Size) * scale * 0.8f) + ((line.Height - line.Size) * scale * 0.5f));
                float spacing = size * LabelLayout.SpacingFactor;
                if (label.Outline)
                {
                    // At least one pixel, so small text keeps its outline; size 50 gives 3, and
                    // the extra copy below sits 4.8 lower. These copies must come before the
                    // coloured text, which would otherwise be covered.
                    float o = float.Max(1f, size * 0.06f);
                    foreach (var d in OutlineDirections)
                    {
                        ScreenDraw.Text(font, piece.Utf8, pos + new Vector2(d.X * o, d.Y * o), size, spacing, outline);
                    }

                    ScreenDraw.Text(font, piece.Utf8, pos + new Vector2(0f, o * 1.6f), size, spacing, outline);
                }

                ScreenDraw.Text(font, piece.Utf8, pos, size, spacing, colour);
            }

            y += line.Height * scale;
        }
    }
}
