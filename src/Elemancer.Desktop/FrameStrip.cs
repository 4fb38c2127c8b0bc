using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Elemancer.Desktop;

/// <summary>
/// Frames of one run side by side in one picture, each at half size, for judging a moment as a player sees
/// it (a block, a loss) rather than from a single still. The host adds the chosen frames as it draws them.
/// </summary>
internal sealed class FrameStrip : IDisposable
{
    private const int Gap = 6;
    private readonly List<Image> frames = [];

    public int Count => frames.Count;

    /// <summary>Takes the picture drawn so far this frame (call before the frame ends).</summary>
    public void AddScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ImageResize(ref image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
        frames.Add(image);
    }

    /// <summary>Writes the frames left to right on a white ground; false (and a message) when the file could not be written.</summary>
    public bool Save(string path)
    {
        if (frames.Count == 0)
        {
            return false;
        }

        int width = (Gap * (frames.Count - 1)) + frames.Sum(f => f.Width);
        int height = frames.Max(f => f.Height);
        var strip = GenImageColor(width, height, Color.White);
        try
        {
            int x = 0;
            foreach (var frame in frames)
            {
                ImageDraw(ref strip, frame, new Rectangle(0, 0, frame.Width, frame.Height), new Rectangle(x, 0, frame.Width, frame.Height), Color.White);
                x += frame.Width + Gap;
            }

            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!ExportImage(strip, path))
            {
                Console.Error.WriteLine($"Elemancer could not write the strip {path}");
                return false;
            }

            Console.WriteLine($"strip of {frames.Count} frames saved: {path}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Elemancer could not create the folder for {path}: {ex.Message}");
            return false;
        }
        finally
        {
            UnloadImage(strip);
        }
    }

    public void Dispose()
    {
        foreach (var frame in frames)
        {
            UnloadImage(frame);
        }

        frames.Clear();
    }
}
