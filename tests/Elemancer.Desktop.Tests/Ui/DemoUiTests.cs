/*
 * Starts the built program as a child process three times and compares how much yellow each
 * screenshot has in the status label. Shoot runs the program and returns the picture's path, and
 * YellowInStatus counts the matching pixels. Each run is a fresh process, so a click in one cannot
 * carry over into the next.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Ui;

/// <summary>Runs the executable on the demo scene and reads its screenshot.</summary>
public sealed class DemoUiTests
{
    [DisplayFact]
    public void DemoButton_ChangesLabel_WhenClickedThroughHostPointer()
    {
        DisplayCheck.Require();
        string folder = Path.Combine(Path.GetTempPath(), "elemancer-demo-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The button sits at (270, 240) from the top left of the 540 x 960 window; the scene behind is clicked too.
            int before = YellowInStatus(Shoot(folder, "before.png"));
            int after = YellowInStatus(Shoot(folder, "after.png", "--click", "270,240@5"));
            // A click away from the button must leave the label as it was, which shows that the
            // place of the click matters and not just its arrival.
            int missed = YellowInStatus(Shoot(folder, "missed.png", "--click", "270,600@5"));

            Assert.Equal(0, before);
            Assert.True(after > 40, $"the click count shows in yellow: {after} pixels");
            Assert.Equal(0, missed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Shoot(string folder, string name, params string[] extra)
    {
        string path = Path.Combine(folder, name);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--hidden", "--no-msaa", "--size", "540x960", "--frames", "20", "--screenshot", path })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in extra)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // them one after the other could hang, with the child stuck on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the executable did not finish");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error} {output.Result}");
        return path;
    }

    private static int YellowInStatus(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // The scan box below is in fixed pixels and fits only this width. A picture that
            // failed to load has width 0 and stops here too.
            Assert.Equal(540, image.Width);
            int count = 0;
            for (int y = 145; y < 205; y++)
            {
                for (int x = 95; x < 445; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Green must lie in 181 to 234, which rules out white text as well as orange.
                    if (c.R > 220 && c.G is > 180 and < 235 && c.B < 110)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
