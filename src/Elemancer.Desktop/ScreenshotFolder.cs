/*
 * Builds a time-stamped picture path in the first folder that exists of XDG_PICTURES_DIR and the
 * system's pictures folder, or else under the data directory.
 */
using System.Globalization;

namespace Elemancer.Desktop;

/// <summary>Where F12 puts pictures: the user's pictures folder when there is one, else the game's data folder.</summary>
internal static class ScreenshotFolder
{
    public static string NextPath(string dataDirectory)
    {
        // Milliseconds keep two pictures taken within one second apart.
        var name = "elemancer-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        return Path.Combine(Folder(dataDirectory), name);
    }

    public static string Folder(string dataDirectory)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) && Directory.Exists(xdg))
        {
            return xdg;
        }

        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures))
        {
            return pictures;
        }

        // Unlike the two folders above, this one is neither checked for nor created here.
        return Path.Combine(dataDirectory, "screenshots");
    }
}
