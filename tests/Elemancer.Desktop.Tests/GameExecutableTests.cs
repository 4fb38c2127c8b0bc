/*
 * Runs the built game in a child process and judges it by exit code, printed lines and saved
 * pictures. Tests start the game through Run, which points its config and data folders into a
 * temporary folder that the constructor makes and Dispose deletes. The two picture tests need a
 * display. They learn where the start button belongs from StartButtonCentre, which lays out the
 * same scene inside the test process without a window, and then sample colours around that point
 * in the saved image.
 */
using System.Diagnostics;
using Elemancer.Game.Content;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

/// <summary>The executable as a player starts it: the game scene, and the bot's headless run.</summary>
public sealed class GameExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each its own
    /// folder and no saved settings carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "elemancer-game-exe-" + Guid.NewGuid().ToString("N"));

    public GameExecutableTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // An IOException, for instance from a file still in use, leaves the folder behind instead
        // of failing a test that has passed. Other exceptions still get through.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void HeadlessAutoplay_PlaysTheTutorialLevel_AndPrintsItsLines()
    {
        var (code, output, error) = Run("--autoplay", "1", "--headless", "--seed", "1");

        // Checked before the output, so a crash is reported with the child's error text and not as
        // a puzzling failed match.
        Assert.True(code == 0, $"exit {code}: {error}");
        // Either result passes, since the form of the lines is tested and not the bot's skill.
        // (?m) makes ^ and $ match at line ends, so other lines may surround this one.
        Assert.Matches(@"(?m)^LEVEL 1 (win|lose) \d+\.\ds$", output);
        Assert.Matches(@"(?m)^autoplay: played=1 won=[01] lost=[01]$", output);
    }

    [Fact]
    public void Verify_OfOneLevel_PrintsItsRowAndTheVerdict_AndExitsZero()
    {
        var (code, output, error) = Run("--verify", "--seeds", "2", "--level", "1");

        Assert.True(code == 0, $"exit {code}: {error}\n{output}");
        Assert.Matches(@"(?m)^\s*0\s+level_tutorial\s+TutorialIslands\s+TutorialSolo\+Solo\s+.*\s2/2\s+\d+\.\ds$", output);
        Assert.Matches(@"(?m)^verify: entries=1 winnable=1 never_won=none exceptions=0 timeouts=0$", output);
    }

    [Fact]
    public void Verify_OfALevelTheCatalogueLacks_SaysSo()
    {
        var (code, _, error) = Run("--verify", "--seeds", "1", "--level", "1000");

        Assert.Equal(2, code);
        Assert.Contains("no level 1000", error, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Screenshot_OfTheGame_ShowsTheStartButtonOverTheSky()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(folder, "start.png");
        // The size must equal the one set in StartButtonCentre, or the button's computed position
        // would not fit this picture.
        var (code, _, error) = Run("--screenshot", shot, "--frames", "20", "--hidden", "--size", "540x960");
        Assert.True(code == 0, $"exit {code}: {error}");

        var (x, y) = StartButtonCentre();
        var image = Raylib.LoadImage(shot);
        try
        {
            // The grid has 11 rows of 31 points, 341 samples in all. Asking for just over 100
            // green ones leaves room for the caption drawn across the button.
            int green = 0;
            for (int dy = -20; dy <= 20; dy += 4)
            {
                for (int dx = -60; dx <= 60; dx += 4)
                {
                    var c = Raylib.GetImageColor(image, x + dx, y + dy);
                    // Green must clearly lead, not merely be high: (76, 195, 90) passes because
                    // 195 is above both 116 and 120, while white fails because 255 is not above
                    // 295.
                    if (c.G > c.R + 40 && c.G > c.B + 30)
                    {
                        green++;
                    }
                }
            }

            var sky = Raylib.GetImageColor(image, 20, 180);
            Assert.True(green > 100, $"the start button at {x},{y} should be green, found {green} green samples");
            Assert.True(sky.B > sky.R && sky.B > 150, $"the sky should be blue at the top left, was {sky.R},{sky.G},{sky.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Strip_PutsTheChosenFramesSideBySide_AtHalfSize()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(folder, "strip.png");
        var (start, startY) = StartButtonCentre();
        // The click falls on frame 10, between the captured frames 5 and 90, so the first picture
        // shows the start screen and the second what follows the click.
        var (code, output, error) = Run("--screenshot", shot, "--strip", "5,90", "--click", $"{start},{startY}@10", "--hidden", "--size", "540x960", "--no-msaa");
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("strip of 2 frames saved", output, StringComparison.Ordinal);

        var image = Raylib.LoadImage(shot);
        try
        {
            // Each 540x960 frame shrinks to 270x480 and a gap of 6 pixels parts the two, giving a
            // width of 546. The second frame therefore starts at x = 276, the offset added in the
            // last check.
            Assert.Equal((270 * 2) + 6, image.Width);
            Assert.Equal(480, image.Height);

            // The first frame is the start screen with its green button; by the second, play has begun.
            int GreenAround(int x, int y)
            {
                // Four rows of 41 points make 164 samples. The first frame needs more than 120
                // matches and the second fewer than 40, so a few stray pixels of a similar green
                // do no harm.
                int n = 0;
                // A band along the button's top, above its white caption.
                for (int dy = -20; dy <= -14; dy += 2)
                {
                    for (int dx = -60; dx <= 60; dx += 3)
                    {
                        var c = Raylib.GetImageColor(image, x + dx, y + dy);
                        // The start button's own green (76, 195, 90), not the island's grass.
                        n += Math.Abs(c.R - 76) < 25 && Math.Abs(c.G - 195) < 25 && Math.Abs(c.B - 90) < 25 ? 1 : 0;
                    }
                }

                return n;
            }

            Assert.True(GreenAround(start / 2, startY / 2) > 120, "the start button should be in the first frame");
            Assert.True(GreenAround(276 + (start / 2), startY / 2) < 40, "the start button should be gone by the second frame");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Where the start button sits, in window pixels from the top left, from the same scene laid out headless.
    private static (int X, int Y) StartButtonCentre()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var centre = host.Engine.FindObject("StartButton")!.Get<UiRect>()!.ScreenCenter;
        // ScreenCenter counts y from the bottom, but images and clicks count it from the top, so a
        // y of 200 becomes 760. The 960 has to follow the height set above.
        return ((int)centre.X, 960 - (int)centre.Y);
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        // ArgumentList passes each argument as a separate item, so a path with spaces arrives
        // whole without quoting by hand.
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["ELEMANCER_CONFIG_DIR"] = Path.Combine(folder, "config");
        start.Environment["ELEMANCER_DATA_DIR"] = Path.Combine(folder, "data");
        using var process = Process.Start(start)!;
        // Output is drained in the background while the error stream is read here. If either pipe
        // filled up unread, the child would block on writing and neither side would finish.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(180_000), "the game did not exit");
        return (process.ExitCode, output.Result, error);
    }
}
