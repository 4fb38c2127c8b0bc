using System.Numerics;
using Elemancer.Desktop.Drawing;

namespace Elemancer.Desktop.Tests;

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

        Assert.True(cover.X <= 0f && cover.Y <= 0f, $"a strip bared at the top or left: {cover.X},{cover.Y}");
        Assert.True(cover.X + cover.Width >= width && cover.Y + cover.Height >= height, "a strip bared at the bottom or right");

        // Game y is up and the window's y is down: a shake upward moves the picture up on screen.
        Assert.Equal((width / 2f) + x, cover.X + (cover.Width / 2f), 3);
        Assert.Equal((height / 2f) - y, cover.Y + (cover.Height / 2f), 3);
    }
}
