/*
 * Checks the program end to end by launching it as a child process and examining the PNG it leaves
 * behind. OrbPixel and UiPlaces work out where to click and look by running the demo scene in a
 * headless engine in this process and converting its positions to window pixels. That holds only
 * while both runs use the same window size, scene and frame count. RunGame waits for the child to
 * exit, so the picture is loaded only after it returns.
 */
using System.Diagnostics;
using System.Numerics;
using Elemancer.Desktop.Demo;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

/// <summary>Runs the real executable in a hidden window and reads back its screenshots.</summary>
public sealed class WindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder, created in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "elemancer-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void Screenshot_ShowsSkyGrassAndTheFireOrb_AtTheirPlaces()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(folder, "scene.png");

        RunGame("--demo", "--screenshot", shot, "--frames", "30", "--hidden", "--size", $"{Width}x{Height}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);

            var sky = Raylib.GetImageColor(image, Width / 2, 10);
            Assert.True(sky.B > 180 && sky.B > sky.R + 40, $"sky at the top should be blue, was {sky.R},{sky.G},{sky.B}");

            // The near island fills the lower middle of the picture.
            var grass = Raylib.GetImageColor(image, Width / 2, (int)(Height * 0.84f));
            Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 60, $"grass should be green, was {grass.R},{grass.G},{grass.B}");

            // The headless run takes the same 30 frames as the child, so a moving orb is looked
            // for where the screenshot caught it.
            var (x, y) = OrbPixel(frames: 30);
            var orb = Raylib.GetImageColor(image, x, y);
            Assert.True(orb.R > 150 && orb.R > orb.G + 60 && orb.B < orb.G, $"the fire orb at {x},{y} should be orange, was {orb.R},{orb.G},{orb.B}");

            // The interface on top: the orange button left of its caption, and a status label not yet gold.
            var ui = UiPlaces();
            // 0.38 of the width left of centre is 12% in from the left edge, clear of the caption
            // in the middle.
            var button = Raylib.GetImageColor(image, (int)(ui.Button.X - (ui.ButtonWidth * 0.38f)), (int)ui.Button.Y);
            Assert.True(button.R > 200 && button.G is > 90 and < 180 && button.B < 90, $"the button should be orange, was {button.R},{button.G},{button.B}");
            Assert.Equal(0, GoldPixels(image, ui.Status));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void ClickThroughTheHostPointer_RecoloursTheOrbUnderIt()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(folder, "clicked.png");
        // The click is sent at frame 20, so it is aimed at where the orb stands after 19 frames.
        var (cx, cy) = OrbPixel(frames: 19);

        RunGame("--demo", "--screenshot", shot, "--frames", "40", "--hidden", "--size", $"{Width}x{Height}", "--click", $"{cx},{cy}@20");

        var image = Raylib.LoadImage(shot);
        try
        {
            // The position is worked out again for frame 40, when the screenshot is taken, as the
            // orb may have moved since the click.
            var (x, y) = OrbPixel(frames: 40);
            var orb = Raylib.GetImageColor(image, x, y);
            // An orb still in its first colour cannot pass: the scene test expects its blue to be
            // below its green, and here blue must exceed green by more than 60.
            Assert.True(orb.B > orb.G + 60 && orb.R > orb.G + 60, $"the clicked orb at {x},{y} should have turned magenta, was {orb.R},{orb.G},{orb.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void ClickOnTheDemoButton_ThroughTheHostPointer_ChangesTheLabel()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(folder, "button.png");
        var ui = UiPlaces();

        // Clicking at frame 10 of 30 leaves frames for the label to change before the screenshot.
        RunGame("--demo", "--screenshot", shot, "--frames", "30", "--hidden", "--size", $"{Width}x{Height}", "--click", $"{(int)ui.Button.X},{(int)ui.Button.Y}@10");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(GoldPixels(image, ui.Status) > 40, "the status label should have turned gold after the click");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Counts gold pixels inside the given box, whose right and bottom bounds are exclusive.
    /// Keeping to the label's box matters, because some oranges allowed for the button, with green
    /// from 161 to 179, would count as gold too.
    /// </summary>
    private static int GoldPixels(Image image, (int X0, int Y0, int X1, int Y1) area)
    {
        int n = 0;
        for (int y = area.Y0; y < area.Y1; y++)
        {
            for (int x = area.X0; x < area.X1; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 200 && c.G > 160 && c.B < 110)
                {
                    n++;
                }
            }
        }

        return n;
    }

    // The button's centre and width and the status label's box, in window pixels from the top left, from the interface laid out headless.
    private static (Vector2 Button, float ButtonWidth, (int X0, int Y0, int X1, int Y1) Status) UiPlaces()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Screen.SetSize(Width, Height);
        DemoScene.Register(host.Engine);
        host.LoadScene(DemoScene.BuildIndex);
        host.Step(2);
        var button = host.Engine.FindObject("Button")!.Get<UiRect>()!.ScreenRect;
        var status = host.Engine.FindObject("Status")!.Get<UiRect>()!.ScreenRect;
        // Screen rectangles here count y up from the bottom, so the label's upper edge becomes the
        // smaller pixel y. A label at y 100 with height 60 gives rows 800 to 860 in a 960-high
        // window.
        return (
            new Vector2(button.Center.X, Height - button.Center.Y),
            button.Width,
            ((int)status.X, Height - (int)(status.Y + status.Height), (int)(status.X + status.Width), Height - (int)status.Y));
    }

    // Where the fire orb's centre is after `frames` frames, in window pixels from the top left, from the same scene run headless.
    private static (int X, int Y) OrbPixel(int frames)
    {
        // The fixed seed makes repeated calls give the same position for the same frame count, and
        // each call builds its own engine, so calls do not affect one another.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Screen.SetSize(Width, Height);
        DemoScene.Register(host.Engine);
        host.LoadScene(DemoScene.BuildIndex);
        host.Step(frames);
        var orb = host.Engine.FindObject("Fire orb")!;
        var screen = host.Engine.GetSystem<RenderWorld>().MainCamera!.WorldToScreen(orb.Transform.Position);
        return ((int)screen.X, Height - (int)screen.Y);
    }

    /// <summary>
    /// Runs the built program through the dotnet command, which must be on the path, and returns
    /// once it has exited with code 0. On another exit code the test fails with both output streams
    /// in the message.
    /// </summary>
    private static void RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Config and data go to fixed folders under the temp directory, shared by the runs started
        // here and separate from the per-test screenshot folder.
        start.Environment["ELEMANCER_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "elemancer-window-config");
        start.Environment["ELEMANCER_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "elemancer-window-data");
        using var process = Process.Start(start)!;
        // One stream is read in the background so that the child cannot block on a full pipe while
        // the other is being read.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not exit");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error} {output.Result}");
    }
}
