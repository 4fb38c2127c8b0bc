/*
 * Checks the drawn game icon in two ways: sampled points of a 64-pixel drawing must show the
 * expected shapes, and the shipped icon.png must match the default drawing pixel by pixel. Both
 * read the bytes from GameIcon.Rgba, four to a pixel, row after row from the top left.
 */
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

public sealed class GameIconTests
{
    [Fact]
    public void Icon_IsARoundBadge_WithThePurpleHatOverAGreenIsland()
    {
        const int Size = 64;
        var px = GameIcon.Rgba(Size);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // The pixel at (1, 2) starts at byte (2 * 64 + 1) * 4 = 516.
            int i = ((y * Size) + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }

        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(Size - 1, Size - 1).A);
        // Integer division rounds down, so the samples are the hat at (32, 28), the grass at (12,
        // 49) and the band at (32, 38).
        var hat = At(Size / 2, Size * 45 / 100);
        Assert.True(hat.A == 255 && hat.B > hat.R + 60 && hat.B > hat.G + 80, $"no purple hat in the middle: {hat}");
        var grass = At(Size / 5, Size * 78 / 100);
        Assert.True(grass.G > grass.R + 60 && grass.G > grass.B + 80, $"no green island below: {grass}");
        var band = At(Size / 2, Size * 60 / 100);
        Assert.True(band.R > 200 && band.G > 150 && band.B < 120, $"no gold band on the hat: {band}");
    }

    [Fact]
    public void ShippedIcon_IsThePictureTheGameDraws()
    {
        // ELEMANCER_WRITE_ICON=1 dotnet test --filter ShippedIcon rewrites assets/icon.png after a change to the drawing.
        if (Environment.GetEnvironmentVariable("ELEMANCER_WRITE_ICON") == "1")
        {
            Assert.True(GameIcon.WritePng(Path.Combine(RepositoryFolder.Root, "assets", "icon.png")));
        }

        // This is the copy in the test's output folder, while the rewrite above goes to the
        // repository, so a new picture counts here only once a build has copied it.
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "icon.png");
        Assert.True(File.Exists(shipped), "assets/icon.png is not shipped beside the game");
        var image = Raylib.LoadImage(shipped);
        try
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size), (image.Width, image.Height));
            var expected = GameIcon.Rgba();
            // All differing pixels are counted, so the failure message shows whether a detail or
            // the whole picture has changed.
            int differing = 0;
            for (int y = 0; y < GameIcon.Size; y++)
            {
                for (int x = 0; x < GameIcon.Size; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int i = ((y * GameIcon.Size) + x) * 4;
                    if (c.R != expected[i] || c.G != expected[i + 1] || c.B != expected[i + 2] || c.A != expected[i + 3])
                    {
                        differing++;
                    }
                }
            }

            Assert.True(differing == 0, $"assets/icon.png differs from the drawn icon in {differing} pixels; rewrite it with ELEMANCER_WRITE_ICON=1");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
