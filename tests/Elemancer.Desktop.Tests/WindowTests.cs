using System.Diagnostics;
using Elemancer.Desktop.Demo;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

/// <summary>Runs the real executable in a hidden window and reads back its screenshots.</summary>
public sealed class WindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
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

        RunGame("--screenshot", shot, "--frames", "30", "--hidden", "--size", $"{Width}x{Height}");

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

            var (x, y) = OrbPixel(frames: 30);
            var orb = Raylib.GetImageColor(image, x, y);
            Assert.True(orb.R > 150 && orb.R > orb.G + 60 && orb.B < orb.G, $"the fire orb at {x},{y} should be orange, was {orb.R},{orb.G},{orb.B}");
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
        var (cx, cy) = OrbPixel(frames: 19);

        RunGame("--screenshot", shot, "--frames", "40", "--hidden", "--size", $"{Width}x{Height}", "--click", $"{cx},{cy}@20");

        var image = Raylib.LoadImage(shot);
        try
        {
            var (x, y) = OrbPixel(frames: 40);
            var orb = Raylib.GetImageColor(image, x, y);
            Assert.True(orb.B > orb.G + 60 && orb.R > orb.G + 60, $"the clicked orb at {x},{y} should have turned magenta, was {orb.R},{orb.G},{orb.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Where the fire orb's centre is after `frames` frames, in window pixels from the top left, from the same scene run headless.
    private static (int X, int Y) OrbPixel(int frames)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Engine.Screen.SetSize(Width, Height);
        DemoScene.Register(host.Engine);
        host.LoadScene(DemoScene.BuildIndex);
        host.Step(frames);
        var orb = host.Engine.FindObject("Fire orb")!;
        var screen = host.Engine.GetSystem<RenderWorld>().MainCamera!.WorldToScreen(orb.Transform.Position);
        return ((int)screen.X, Height - (int)screen.Y);
    }

    private static void RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["ELEMANCER_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "elemancer-window-config");
        start.Environment["ELEMANCER_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "elemancer-window-data");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not exit");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error} {output.Result}");
    }
}
