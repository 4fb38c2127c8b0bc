/*
 * Paints interfaces built in a headless engine and compares chosen pixels with where the layout
 * arithmetic puts each element. A test hands SharedWindow.Run a job that builds a scene, steps it
 * and calls Render, which copies the screen into an array and returns a lookup function. The
 * assertions call that function on the test's own thread, after the engine is disposed and the
 * painter unloaded. Layout y counts up from the bottom while the lookup counts down from the top,
 * so a layout y becomes Size - y.
 */
using System.Numerics;
using Elemancer.Desktop.Ui;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Ui;

/// <summary>Draws a small interface into a hidden window and reads its pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPainterTests
{
    private const int Size = SharedWindow.Size;

    [DisplayFact]
    public void Painter_DrawsPanelsFillsAndLabels_WhereTheLayoutPutsThem() => DrawAndCheck(intoTarget: false);

    [DisplayFact]
    public void Painter_DrawsSameUi_WhenDrawingIntoScreenSizedTarget() => DrawAndCheck(intoTarget: true);

    [DisplayFact]
    public void Painter_SizesAStretchedRectangle_FromItsNearestRectangle_ThroughAPlainObject()
    {
        DisplayCheck.Require();

        // A 200-unit square at (100, 100); under it a plain object, and under that a rectangle stretched
        // over the square, 30 in from every side.
        var pixels = SharedWindow.Run(() =>
        {
            using var host = new HeadlessHost();
            host.Engine.Screen.SetSize(Size, Size);
            host.AddScene(0, "ui", _ =>
            {
                var canvas = UiFactory.Canvas("Canvas");
                canvas.ScaleMode = UiScaleMode.Unscaled;
                var outer = UiFactory.Rect(canvas.Transform, "Outer", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f), pivot: Vector2.Zero);
                UiFactory.Panel(outer, new Vector4(1f, 0f, 0f, 1f), 0f);
                // The object between the two rectangles has no rectangle of its own, so the
                // stretch has to look past it to the outer square: 100 to 300, less 30 on each
                // side, gives 130 to 270.
                var plain = new Platform.Core.SceneObject("Plain", outer.Transform);
                UiFactory.Panel(UiFactory.Fill(plain.Transform, "Inner", 30f), new Vector4(0f, 0f, 1f, 1f), 0f);
            });
            host.LoadScene(0);
            host.Step();
            return Render(host, intoTarget: false);
        });

        // Screen y runs down from the top; the square spans 100..300 both ways.
        Assert.True(IsNear(pixels(200, Size - 200), 0, 0, 255), "the middle is the inner rectangle");
        // 140 is 10 inside the inner edge at 130, while the samples at 115 and 285 fall in the
        // 30-wide red border.
        Assert.True(IsNear(pixels(140, Size - 140), 0, 0, 255), "it reaches to 30 in");
        Assert.True(IsNear(pixels(115, Size - 200), 255, 0, 0), "the square shows round it");
        Assert.True(IsNear(pixels(200, Size - 285), 255, 0, 0), "on every side");
        Assert.True(IsNear(pixels(60, Size - 200), 0, 0, 0), "and nothing lies beyond the square");
    }

    private static void DrawAndCheck(bool intoTarget)
    {
        DisplayCheck.Require();
        var pixels = SharedWindow.Run(() => BuildAndRender(intoTarget));

        // The panel spans 20 to 120 across and, being 20 up from the bottom, 280 to 380 down the
        // screen; this is its centre.
        Assert.True(IsNear(pixels(70, 330), 255, 0, 0), "panel");
        // The bar hangs from the top left and spans x 20 to 220. Half filled, it is blue up to x
        // 120, so 60 is inside the fill and 180 beyond it.
        Assert.True(IsNear(pixels(60, 50), 0, 0, 255), "filled half of the bar");
        Assert.True(IsNear(pixels(180, 50), 0, 0, 0), "empty half of the bar");
        // The pie's box is 260 to 380 across and 140 to 260 down, centred on (320, 200). The three
        // samples lie 25 pixels off the centre both ways, in the upper right, upper left and lower
        // right quarters, and only the first may be filled.
        Assert.True(IsNear(pixels(345, 175), 0, 255, 0), "first quarter of the pie");
        Assert.True(IsNear(pixels(295, 175), 0, 0, 0), "beyond the sweep");
        Assert.True(IsNear(pixels(345, 225), 0, 0, 0), "beyond the sweep, below");

        int white = 0;
        int dark = 0;
        // These bounds are the label's whole box: 160 by 100, set 20 in from the bottom right
        // corner.
        for (int y = 280; y < 380; y++)
        {
            for (int x = 220; x < 380; x++)
            {
                var p = pixels(x, y);
                if (p.R > 230 && p.G > 230 && p.B > 230)
                {
                    white++;
                }
                else if (p.A > 0 && p.R is > 10 and < 40 && p.B is > 25 and < 60)
                {
                    dark++;
                }
            }
        }

        Assert.True(white > 300, $"label glyphs: {white} white pixels");
        Assert.True(dark > 100, $"label outline: {dark} outline pixels");
    }

    /// <summary>Builds a small interface in a fresh engine and draws it once; runs on the window's thread.</summary>
    private static Func<int, int, Color> BuildAndRender(bool intoTarget)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(Size, Size);
        host.AddScene(0, "ui", _ =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            canvas.ScaleMode = UiScaleMode.Unscaled;
            var c = canvas.Transform;
            UiFactory.Panel(UiFactory.Rect(c, "Red", Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 100f), pivot: Vector2.Zero), new Vector4(1f, 0f, 0f, 1f), 10f);

            var bar = UiFactory.Image(UiFactory.Rect(c, "Bar", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(200f, 60f), pivot: new Vector2(0f, 1f)), null, new Vector4(0f, 0f, 1f, 1f));
            bar.FillMode = UiFillMode.Horizontal;
            bar.FillAmount = 0.5f;

            var pie = UiFactory.Image(UiFactory.Rect(c, "Pie", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(120f, 120f), pivot: new Vector2(1f, 0.5f)), UiIcons.Disc, new Vector4(0f, 1f, 0f, 1f));
            pie.FillMode = UiFillMode.Radial;
            pie.FillAmount = 0.25f;

            var label = UiFactory.Label(UiFactory.Rect(c, "Text", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(160f, 100f), pivot: new Vector2(1f, 0f)), "<b>HI</b>", 90f);
            label.Outline = true;
        });
        host.LoadScene(0);
        host.Step();

        return Render(host, intoTarget);
    }

    /// <summary>
    /// Draws one frame of an engine that has already been stepped and returns a lookup by x and y
    /// from the top left. The pixels are copied into a managed array, so the lookup stays valid
    /// after the image and target are unloaded. Must run on the window's thread.
    /// </summary>
    private static Func<int, int, Color> Render(HeadlessHost host, bool intoTarget)
    {
        try
        {
            Color[] copy = new Color[Size * Size];
            var target = Raylib.LoadRenderTexture(Size, Size);

            // One frame, the hard one: fonts load and sprite textures are made while drawing.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            if (intoTarget)
            {
                // As the host does while the picture shakes.
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                UiPainter.Draw(host.Engine);
                Raylib.EndTextureMode();
                // A render texture is stored bottom row first, so the negative source height turns
                // it upright. Without it the samples would meet a mirrored picture.
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Size, -Size), Vector2.Zero, Color.White);
            }
            else
            {
                UiPainter.Draw(host.Engine);
            }

            // Shapes still waiting in the batch would be missing from the image read next.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    copy[(y * Size) + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            Raylib.UnloadImage(image);
            Raylib.EndDrawing();

            Raylib.UnloadRenderTexture(target);
            return (x, y) => copy[(y * Size) + x];
        }
        finally
        {
            // Each test starts from cold caches: fonts and sprite textures load during its frame.
            UiPainter.Unload();
        }
    }

    /// <summary>
    /// Each channel may be off by up to 39, so a full 255 accepts 216 and above; alpha is not
    /// compared.
    /// </summary>
    private static bool IsNear(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;
}
