/*
 * Draws pies with ScreenDraw.RadialFill into the shared window and reads single pixels back, to
 * check which way the sweep runs and which part of the texture it shows. Each test flushes
 * raylib's batch before reading the screen, as queued shapes would otherwise be missing from the
 * picture. The colours are returned from SharedWindow.Run and asserted afterwards.
 */
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Tests.Ui;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class ScreenDrawTests
{
    // A quarter pie from twelve o'clock, either way round, drawn with raylib's face culling on as the interface draws it.
    [DisplayTheory]
    [InlineData(false, 250, 150, 150, 150)]
    [InlineData(true, 150, 150, 250, 150)]
    public void RadialFill_CoversItsQuarterEitherWayRound_WithoutTurningCullingOff(bool anticlockwise, int inX, int inY, int outX, int outY)
    {
        DisplayCheck.Require();
        var (inside, outside) = SharedWindow.Run(() =>
        {
            var white = Raylib.LoadTextureFromImage(Raylib.GenImageColor(8, 8, Color.White));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // The target spans 100 to 300 both ways, so its centre is (200, 200). A clockwise
            // quarter covers the upper right with (250, 150), an anticlockwise one the upper left
            // with (150, 150); each case uses the other's point as its outside.
            ScreenDraw.RadialFill(white, new Rectangle(0, 0, 8, 8), new Rectangle(100, 100, 200, 200), 0.25f, anticlockwise, Color.Green);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colors = (Raylib.GetImageColor(image, inX, inY), Raylib.GetImageColor(image, outX, outY));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            Raylib.UnloadTexture(white);
            return colors;
        });

        Assert.True(inside.G > 200 && inside.R < 40, $"inside the sweep: {inside.R},{inside.G},{inside.B}");
        Assert.True(outside.G < 40, $"outside the sweep: {outside.R},{outside.G},{outside.B}");
    }

    // A pie of one cell of a shared texture: red on the left half, green on the right, the right half asked for.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void RadialFill_ShowsOnlyItsSourceCell(bool storedUpsideDown)
    {
        DisplayCheck.Require();
        var (lowerLeft, upperRight) = SharedWindow.Run(() =>
        {
            var picture = Raylib.GenImageColor(16, 8, Color.Red);
            Raylib.ImageDrawRectangle(ref picture, 8, 0, 8, 8, Color.Green);
            var texture = Raylib.LoadTextureFromImage(picture);
            Raylib.UnloadImage(picture);
            // In raylib a negative source height flips the picture vertically. The columns stay 8
            // to 16, so both cases must show green only.
            var source = storedUpsideDown ? new Rectangle(8, 0, 8, -8) : new Rectangle(8, 0, 8, 8);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            ScreenDraw.RadialFill(texture, source, new Rectangle(100, 100, 200, 200), 0.9f, anticlockwise: false, Color.White);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            // Clockwise from twelve o'clock these points lie at 225° and 45°, both within the 324°
            // that a fill of 0.9 sweeps. Red at either would mean the texture coordinates strayed
            // into the neighbouring cell.
            var colors = (Raylib.GetImageColor(image, 130, 270), Raylib.GetImageColor(image, 270, 130));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            Raylib.UnloadTexture(texture);
            return colors;
        });

        Assert.True(lowerLeft.G > 200 && lowerLeft.R < 40, $"the pie's left reached past its cell: {lowerLeft}");
        Assert.True(upperRight.G > 200 && upperRight.R < 40, $"the pie's right: {upperRight}");
    }
}
