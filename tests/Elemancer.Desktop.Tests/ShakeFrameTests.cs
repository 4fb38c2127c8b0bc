/*
 * Checks the geometry and the blending of a shaken picture. The first test is plain arithmetic on
 * the rectangle from ShakeFrame.Cover and opens no window. The second draws through
 * ShakeFrame.Present on the shared window's thread and hands back two pixel colours, so its
 * assertions run after the render texture is freed.
 */
using System.Numerics;
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Tests.Ui;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShakeFrameTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(6f, 6f)]
    [InlineData(-6f, -6f)]
    [InlineData(6f, -6f)]
    [InlineData(-6f, 6f)]
    [InlineData(2.5f, -4f)]
    public void ShakenPicture_CoversTheWholeWindow_AndMovesWithTheShake(float x, float y)
    {
        const int width = 540;
        const int height = 960;
        var cover = ShakeFrame.Cover(new Vector2(x, y), width, height, margin: 6f);

        // With a shake of 6 the centre moves from 270 to 276, so the rectangle must be at least
        // 552 wide for its left edge to reach 0.
        Assert.True(cover.X <= 0f && cover.Y <= 0f, $"a strip bared at the top or left: {cover.X},{cover.Y}");
        Assert.True(cover.X + cover.Width >= width && cover.Y + cover.Height >= height, "a strip bared at the bottom or right");

        // Game y is up and the window's y is down: a shake upward moves the picture up on screen.
        Assert.Equal((width / 2f) + x, cover.X + (cover.Width / 2f), 3);
        Assert.Equal((height / 2f) - y, cover.Y + (cover.Height / 2f), 3);
    }

    [DisplayFact]
    public void ShakenPicture_WithTranslucentParts_HidesWhatTheWindowHeldBefore()
    {
        DisplayCheck.Require();
        const int size = SharedWindow.Size;
        var (inside, outside) = SharedWindow.Run(() =>
        {
            var picture = Raylib.LoadRenderTexture(size, size);
            try
            {
                Raylib.BeginDrawing();

                // What the window held before: an old frame in red.
                Raylib.ClearBackground(new Color(255, 0, 0, 255));
                Rlgl.DrawRenderBatchActive();

                // This frame's picture: black with a half-clear white card, as the end card fades in.
                Raylib.BeginTextureMode(picture);
                Raylib.ClearBackground(Color.Black);
                // Ordinary alpha blending also lowers the target's own alpha under the card, to
                // about 191 from 255. Blending that picture onto the window again would let about
                // a quarter of the red through, giving roughly 160 red against 96 green.
                Raylib.DrawRectangle(100, 100, 200, 200, new Color(255, 255, 255, 128));
                Raylib.EndTextureMode();

                ShakeFrame.Present(picture, new Vector2(3f, -2f), size, size, margin: 6f);
                // Reading the screen does not flush queued drawing, so the batch goes out first,
                // and the read comes before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var result = (Raylib.GetImageColor(image, 200, 200), Raylib.GetImageColor(image, 30, 30));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                return result;
            }
            finally
            {
                Raylib.UnloadRenderTexture(picture);
            }
        });

        Assert.True(outside.R < 8 && outside.G < 8 && outside.B < 8, $"the old frame shows through the black: {outside}");
        Assert.True(Math.Abs(inside.R - inside.G) < 8 && Math.Abs(inside.G - inside.B) < 8 && inside.G > 100,
            $"the card is not the grey it was drawn: {inside}");
    }
}
