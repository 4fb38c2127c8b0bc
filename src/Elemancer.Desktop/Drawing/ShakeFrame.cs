using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>Where the shaken picture goes on the window while the vibration stand-in shakes it.</summary>
internal static class ShakeFrame
{
    // GL blend factors and equation for a plain copy: the source replaces what was there.
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// The window rectangle (raylib's y down) the picture is drawn into for a shake of <paramref name="shake"/>
    /// pixels (game y up): moved by the shake and grown by <paramref name="margin"/> on every side, so a shake
    /// of up to that size never bares the window's edge.
    /// </summary>
    public static Rectangle Cover(Vector2 shake, int width, int height, float margin) =>
        new(shake.X - margin, -shake.Y - margin, width + (2f * margin), height + (2f * margin));

    /// <summary>
    /// Puts the picture drawn into <paramref name="picture"/> on the window, shaken. It is copied, not blended:
    /// translucent interface leaves the picture's alpha below one, and blending would let whatever the window
    /// held before (the frame before last) show through as a ghost of the moving card and labels.
    /// </summary>
    public static void Present(RenderTexture2D picture, Vector2 shake, int width, int height, float margin)
    {
        Raylib.ClearBackground(Color.Black);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);

        // Render textures come out upside down; y up in the game is y down on screen.
        var cover = Cover(shake, width, height, margin);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, width, -height), cover, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }
}
