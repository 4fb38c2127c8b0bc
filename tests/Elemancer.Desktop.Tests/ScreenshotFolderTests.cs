/*
 * Checks how ScreenshotFolder reacts to XDG_PICTURES_DIR by setting the variable for the length of
 * one test and putting the old value back in a finally block, since it belongs to the whole
 * process.
 */
namespace Elemancer.Desktop.Tests;

public sealed class ScreenshotFolderTests
{
    [Fact]
    public void NextPath_UsesThePicturesFolderNamedByXdg_AndDiffersEachTime()
    {
        var pictures = Directory.CreateTempSubdirectory("elemancer-pictures-").FullName;
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);

            var first = ScreenshotFolder.NextPath("/nowhere/data");
            // The names are only required to differ for calls at least five milliseconds apart; no
            // file is created between them.
            Thread.Sleep(5);
            var second = ScreenshotFolder.NextPath("/nowhere/data");

            Assert.Equal(pictures, Path.GetDirectoryName(first));
            Assert.EndsWith(".png", first, StringComparison.Ordinal);
            Assert.NotEqual(first, second);
        }
        finally
        {
            // A null here, when the variable was unset before, removes it again.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
            Directory.Delete(pictures, recursive: true);
        }
    }

    [Fact]
    public void Folder_IgnoresAMissingOrRelativeXdgFolder()
    {
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "relative/pictures");
            var folder = ScreenshotFolder.Folder("/data/elemancer");

            // Any rooted folder will do as the fallback, since its place depends on the machine.
            Assert.NotEqual("relative/pictures", folder);
            Assert.True(Path.IsPathRooted(folder));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }
}
