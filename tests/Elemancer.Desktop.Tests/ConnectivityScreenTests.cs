using System.Diagnostics;
using Elemancer.Game.Content;
using Elemancer.Game.Services;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Storage;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

/// <summary>The connectivity check in the executable: real pings to a loopback address that never answers.</summary>
public sealed class ConnectivityScreenTests : IDisposable
{
    // The broadcast address of the loopback network: echo requests to it go unanswered, and nothing leaves the machine.
    private const string SilentLoopback = "127.255.255.255";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "elemancer-offline-" + Guid.NewGuid().ToString("N"));

    public ConnectivityScreenTests() => Directory.CreateDirectory(folder);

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
    public void SilentHost_BringsUpTheNoConnectionScreen_OverTheStartScreen()
    {
        DisplayCheck.Require();
        var settings = new StoredSettings(Path.Combine(folder, "config"), new GameLog());
        settings.SetString(ConnectionChecker.HostSettingsKey, SilentLoopback);
        var shot = Path.Combine(folder, "offline.png");

        // Three seconds of game time for the unanswered ping, then a little more.
        var (code, error) = Run("--screenshot", shot, "--frames", "240", "--hidden", "--size", "540x960");
        Assert.True(code == 0, $"exit {code}: {error}");

        var (retry, start, card) = Places();
        var image = Raylib.LoadImage(shot);
        try
        {
            var button = Raylib.GetImageColor(image, retry.X, retry.Y);
            Assert.True(button.G > button.R + 60 && button.G > button.B + 60, $"the retry button at {retry} should be green, was {button.R},{button.G},{button.B}");

            var face = Raylib.GetImageColor(image, card.X, card.Y);
            Assert.True(face.B > face.R + 20 && face.B > face.G + 20 && face.R < 60, $"the panel's card at {card} should be dark blue, was {face.R},{face.G},{face.B}");

            // The start button behind the dimmed backdrop: still greenish, but dark.
            var dimmed = Raylib.GetImageColor(image, start.X, start.Y);
            Assert.True(dimmed.G < 140, $"the start screen should be dimmed behind the panel, was {dimmed.R},{dimmed.G},{dimmed.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Points on the retry button, the start button and the panel's card, in window pixels from the top left, laid out headless.
    private static ((int X, int Y) Retry, (int X, int Y) Start, (int X, int Y) Card) Places()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var canvas = host.Engine.FindObject(ConnectivityPanels.CanvasName)!;
        var offline = canvas.Transform.Find("NoNetworkPanel")!.SceneObject;
        offline.SetActive(true);
        var retry = host.Engine.FindObject("RetryConnectionButton")!.Get<UiRect>()!.ScreenCenter;
        var start = host.Engine.FindObject("StartButton")!.Get<UiRect>()!.ScreenCenter;
        var card = host.Engine.FindObject("NoNetworkCard")!.Get<UiRect>()!.ScreenCenter;

        // Left of the captions, on the faces.
        return (((int)retry.X - 60, 960 - (int)retry.Y), ((int)start.X - 100, 960 - (int)start.Y), ((int)card.X - 200, 960 - (int)card.Y));
    }

    private (int Code, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["ELEMANCER_CONFIG_DIR"] = Path.Combine(folder, "config");
        start.Environment["ELEMANCER_DATA_DIR"] = Path.Combine(folder, "data");
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(180_000), "the game did not exit");
        return (process.ExitCode, error);
    }
}
