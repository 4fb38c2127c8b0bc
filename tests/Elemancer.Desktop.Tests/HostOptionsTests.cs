/*
 * Pins down how the game's command line is read, by calling HostOptions.Parse directly. An
 * accepted line gives options and a null error; a refused one gives null options and an error that
 * names the trouble, and several theories hold rows of both kinds. SafeAreaFor and HasPlayer,
 * which work from the parsed options, are checked as well. One test starts the real executable
 * instead, to see what a refusal looks like from outside.
 */
using System.Numerics;

namespace Elemancer.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        var options = HostOptions.Parse(
            ["--level", "3", "--seed", "-7", "--size", "800x600", "--screenshot", "out/x.png", "--frames", "12", "--click", "10,20@5", "--hidden", "--no-msaa", "--first-person", "--fullscreen"],
            out var error)!;

        Assert.Null(error);
        Assert.Equal(3, options.Level);
        // The value begins with a dash, as options do, yet must be taken as the number for --seed.
        Assert.Equal(-7, options.Seed);
        Assert.Equal((800, 600), (options.Width, options.Height));
        // A relative path comes back as a full one, resolved against the working directory.
        Assert.Equal(Path.GetFullPath("out/x.png"), options.ScreenshotPath);
        Assert.Equal(12, options.Frames);
        // 10,20@5 is a click at x 10, y 20 on frame 5. Single also fails if the one option
        // produced several clicks.
        Assert.Equal((new Vector2(10, 20), 5), options.Clicks.Single());
        Assert.True(options.Hidden && !options.Msaa && options.FirstPerson && options.Fullscreen);
    }

    /// <summary>
    /// Seeds stays null when --seeds is left out, so callers can tell no choice from a number.
    /// --verify goes together with --seed and --level but refuses --autoplay, and 0 falls just
    /// below the allowed range of 1 to 1000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verify" }, true, null, null)]
    [InlineData(new[] { "--verify", "--seeds", "5", "--seed", "9", "--level", "4" }, true, 5, null)]
    [InlineData(new[] { "--verify", "--seeds", "0" }, false, null, "--seeds needs a number of seeds from 1 to 1000")]
    [InlineData(new[] { "--verify", "--autoplay", "2" }, false, null, "leave out --autoplay")]
    public void Parse_Verify_TakesItsSeeds(string[] args, bool parsed, int? seeds, string? expectedError)
    {
        var options = HostOptions.Parse(args, out var error);

        Assert.Equal(parsed, options is not null);
        if (options is not null)
        {
            Assert.True(options.Verify);
            Assert.Equal(seeds, options.Seeds);
        }
        else
        {
            Assert.Contains(expectedError!, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Frame numbers must rise and start above 0, so 100,90 and 0,5 both fail. The second row shows
    /// two more rules: --strip may come before the --screenshot it depends on, and --frames 999
    /// gives way to the last strip frame, 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "s.png", "--strip", "90,100,115" }, "90,100,115", null)]
    [InlineData(new[] { "--strip", "20,40", "--frames", "999", "--screenshot", "s.png" }, "20,40", null)]
    [InlineData(new[] { "--screenshot", "s.png", "--strip", "100,90" }, null, "--strip needs rising frame numbers")]
    [InlineData(new[] { "--screenshot", "s.png", "--strip", "0,5" }, null, "--strip needs rising frame numbers")]
    [InlineData(new[] { "--strip", "5,10" }, null, "--strip needs --screenshot")]
    public void Parse_Strip_TakesRisingFrames_AndEndsTheRunOnTheLast(string[] args, string? frames, string? expectedError)
    {
        var options = HostOptions.Parse(args, out var error);

        if (frames is null)
        {
            Assert.Null(options);
            Assert.Contains(expectedError!, error, StringComparison.Ordinal);
            return;
        }

        Assert.Equal(frames, string.Join(',', options!.StripFrames));
        // The run must last until the final captured frame and has no reason to go on after it.
        Assert.Equal(options.StripFrames[^1], options.Frames);
    }

    [Fact]
    public void Parse_KeepsThePortraitDefault_WithNoArguments()
    {
        var options = HostOptions.Parse([], out _)!;

        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.ScreenshotPath);
        Assert.True(options.Msaa);
    }

    /// <summary>
    /// The rows mix values out of range, such as level 0 or a 10x10 window, with malformed ones,
    /// such as a size without a height. --seeds 3 is well formed and fails only because --verify is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("--level", "0", "--level")]
    [InlineData("--level", "x", "--level")]
    [InlineData("--size", "800", "--size")]
    [InlineData("--size", "10x10", "--size")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--click", "1;2", "--click")]
    [InlineData("--seed", "", "--seed")]
    [InlineData("--safe-area", "44", "--safe-area")]
    [InlineData("--safe-area", "44,-1", "--safe-area")]
    [InlineData("--bogus", "", "unknown option --bogus")]
    [InlineData("--seeds", "3", "--seeds only goes with --verify")]
    public void Parse_NamesTheBadOption(string option, string value, string expected)
    {
        // A row with no value passes the option alone, which tests a missing argument and not an
        // empty one.
        string[] args = value.Length == 0 ? [option] : [option, value];

        var options = HostOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The insets are top, then bottom, and the area reads x, y, width, height with y counted from
    /// the bottom. For 44,34 the area starts at y 34 and is 960 - 44 - 34 = 882 high. With 900,900
    /// the sum would be negative, so the height is held at 1.
    /// </summary>
    [Theory]
    [InlineData(null, 540, 960, "0 0 540 960")]
    [InlineData("44,34", 540, 960, "0 34 540 882")]
    [InlineData("44,0", 540, 960, "0 0 540 916")]
    [InlineData("900,900", 540, 960, "0 900 540 1")] // never less than a row
    public void SafeArea_LeavesOutThePretendNotch(string? insets, int width, int height, string expected)
    {
        var options = HostOptions.Parse(insets is null ? [] : ["--safe-area", insets], out var error)!;

        Assert.Null(error);
        var area = options.SafeAreaFor(width, height);
        Assert.Equal(expected, $"{area.X} {area.Y} {area.Z} {area.W}");
    }

    /// <summary>
    /// Any one of these switches is enough to make HasPlayer false, since nobody sits at a bot's
    /// run, a screenshot run or a hidden window.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--autoplay", "2" }, false)]
    [InlineData(new[] { "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--hidden" }, false)]
    public void OnlyARunWithAPlayer_MayStartABrowser(string[] args, bool hasPlayer) =>
        Assert.Equal(hasPlayer, HostOptions.Parse(args, out _)!.HasPlayer);

    [Fact]
    public void Executable_RejectsABadOption_WithUsageAndExitCodeTwo()
    {
        // The word big cannot be read as width and height, so the refusal from Parse has to reach
        // the user as error text, usage and exit code.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location, "--size", "big"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = System.Diagnostics.Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("--size", error, StringComparison.Ordinal);
        Assert.Contains("usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_TakesTheVerboseSwitch_AndTheHighestLevelNumber()
    {
        // 2147483647 is the largest int, so the parser must accept the very top of the range
        // without overflowing.
        var options = HostOptions.Parse(["--verbose", "--level", "2147483647"], out var error)!;

        Assert.Null(error);
        Assert.True(options.Verbose);
        Assert.Equal(int.MaxValue, options.Level);
        Assert.False(HostOptions.Parse([], out _)!.Verbose);
    }

    /// <summary>
    /// --monkey and --replay each decide what kind of run it is, so neither accepts --autoplay
    /// beside it. --record only adds a file to a run, so it may join --monkey or --autoplay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--monkey", "1000", "--seed", "1" }, null)]
    [InlineData(new[] { "--monkey", "5", "--record", "soak.rec" }, null)]
    [InlineData(new[] { "--record", "run.rec", "--autoplay", "3", "--headless" }, null)]
    [InlineData(new[] { "--replay", "run.rec", "--verbose" }, null)]
    [InlineData(new[] { "--monkey", "0" }, "--monkey needs a number")]
    [InlineData(new[] { "--record" }, "--record needs a file path")]
    [InlineData(new[] { "--replay", "run.rec", "--autoplay", "1" }, "--replay plays a recording on its own")]
    [InlineData(new[] { "--monkey", "3", "--autoplay", "1" }, "--monkey runs headless on its own")]
    public void Parse_SoakRecordAndReplay(string[] args, string? expectedError)
    {
        var options = HostOptions.Parse(args, out var error);

        if (expectedError is null)
        {
            Assert.Null(error);
            Assert.NotNull(options);
        }
        else
        {
            Assert.Null(options);
            // StartsWith is stricter than the Contains used by the other theories: the message has
            // to open with the option at fault.
            Assert.StartsWith(expectedError, error, StringComparison.Ordinal);
        }
    }
}
