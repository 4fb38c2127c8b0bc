/*
 * Loads two font weights into static fields on first use and hands them to the label drawing.
 * EnsureLoaded does the work once; both properties call it with no engine, so a first load through
 * them logs no warning. Unload clears the flag, so a later use loads the fonts again. Loading
 * creates textures, so the raylib window must already be open.
 */
using Elemancer.Platform.Core;
using Raylib_cs;

namespace Elemancer.Desktop.Ui;

/// <summary>The shipped rounded font in its two weights, loaded once; raylib's own font stands in when the files are missing.</summary>
internal static class UiFonts
{
    private const int BaseSize = 100;
    private static bool loaded;
    private static Font regular;
    private static Font bold;

    public static Font Regular
    {
        get
        {
            EnsureLoaded(null);
            return regular;
        }
    }

    public static Font Bold
    {
        get
        {
            EnsureLoaded(null);
            return bold;
        }
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static void EnsureLoaded(Engine? engine)
    {
        if (loaded)
        {
            return;
        }

        // Set whatever Load returns, so a missing file is looked for and warned about once, not on
        // every frame.
        loaded = true;
        regular = Load(Path.Combine(Folder, "Quicksand-Medium.ttf"), engine);
        bold = Load(Path.Combine(Folder, "Quicksand-Bold.ttf"), engine);
    }

    public static void Unload()
    {
        if (!loaded)
        {
            return;
        }

        // The built-in font belongs to raylib and goes with the window.
        var fallback = Raylib.GetFontDefault();
        if (regular.Texture.Id != fallback.Texture.Id)
        {
            Raylib.UnloadFont(regular);
        }

        if (bold.Texture.Id != fallback.Texture.Id)
        {
            Raylib.UnloadFont(bold);
        }

        regular = default;
        bold = default;
        loaded = false;
    }

    private static Font Load(string path, Engine? engine)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, BaseSize, null!, 0);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                // Trilinear filtering blends between mipmap levels, so the levels must exist
                // before it can smooth text drawn well below the base size.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return font;
            }
        }

        engine?.Log.Warning($"UI font {Path.GetFileName(path)} not found in {Folder}: using the built-in font");
        return Raylib.GetFontDefault();
    }
}
