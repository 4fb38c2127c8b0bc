/*
 * Guards against sprites on one atlas page bleeding into each other. Both are fetched into an
 * emptied cache, drawn side by side in one frame with a plain rectangle below, and read back
 * before the frame ends. All the raylib work is one job on the shared window's thread; only
 * counts, colours and a flag leave it for the assertions.
 */
using System.Numerics;
using Elemancer.Desktop.Ui;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Ui;

/// <summary>Sprites share atlas pages; each must still draw as itself alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class SpriteTexturesTests
{
    [DisplayFact]
    public void SpritesOfOnePage_DrawAsThemselves_WithNothingOfTheirNeighbours()
    {
        DisplayCheck.Require();

        // The red one spills past its own square (a disc centred on its right edge), as a careless shape may.
        var red = UiSprite.Build("red").RoundedRect(Vector2.Zero, Vector2.One, 0f, new Vector4(1f, 0f, 0f, 1f)).Circle(new(1f, 0.5f), 0.8f, new Vector4(1f, 0f, 0f, 1f)).Done();
        var blue = UiSprite.Build("blue").Circle(new(0.5f, 0.5f), 0.3f, new Vector4(0f, 0f, 1f, 1f)).Done();
        var result = SharedWindow.Run(() =>
        {
            // PageCount must be 1 further down, so pages left by earlier drawing have to go first.
            SpriteTextures.Clear();
            var a = SpriteTextures.Get(red, 100f, SharedWindow.Size, SharedWindow.Size);
            var b = SpriteTextures.Get(blue, 100f, SharedWindow.Size, SharedWindow.Size);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Blue takes the left square and red the right, so any red found at x below 200 came
            // in through blue's source rectangle.
            Raylib.DrawTexturePro(b.Texture, b.Source, new Rectangle(0, 0, 200, 200), Vector2.Zero, 0f, Color.White);
            Raylib.DrawTexturePro(a.Texture, a.Source, new Rectangle(200, 0, 200, 200), Vector2.Zero, 0f, Color.White);

            // A shape drawn after the sprites, as a panel would be: it samples the page's white patch.
            Raylib.DrawRectangle(0, 250, 100, 100, Color.White);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            int redInBlue = 0;
            int blueInBlue = 0;
            for (int y = 0; y < 200; y++)
            {
                for (int x = 0; x < 200; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    redInBlue += p.R > 60 ? 1 : 0;
                    blueInBlue += p.B > 200 && p.R < 30 ? 1 : 0;
                }
            }

            var redMiddle = Raylib.GetImageColor(image, 300, 100);
            var white = Raylib.GetImageColor(image, 50, 300);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            // Read before the cache is cleared again, as the count would no longer describe these
            // two sprites afterwards.
            bool onePage = a.Texture.Id == b.Texture.Id && SpriteTextures.PageCount == 1;
            SpriteTextures.Clear();
            return (onePage, redInBlue, blueInBlue, redMiddle, white);
        });

        Assert.True(result.onePage, "the two sprites went to different textures");
        Assert.Equal(0, result.redInBlue);
        // A disc of radius 0.3 fills about 28% of its unit square, or some 11,300 of 40,000
        // pixels. The limit of 8,000 leaves room for soft edges but catches a sprite that is
        // cropped or shrunk.
        Assert.True(result.blueInBlue > 200 * 200 * 0.2, $"the blue disc covers only {result.blueInBlue} pixels of its square");
        Assert.True(result.redMiddle.R > 200 && result.redMiddle.B < 30, $"the red sprite: {result.redMiddle}");
        Assert.True(result.white.R > 240 && result.white.G > 240 && result.white.B > 240, $"a plain rectangle drawn with the atlas's white: {result.white}");
    }
}
