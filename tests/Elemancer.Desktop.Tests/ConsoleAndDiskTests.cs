/*
 * Launches the game as a child process and checks its exit code, its console text and the files it
 * leaves. Start describes the process with HOME and TMPDIR pointing into this instance's root
 * folder; Run launches it, drains both streams and waits for the exit. xUnit makes a new instance
 * for each test case, so the constructor and Dispose give every case fresh folders. Tests that
 * open a window call DisplayCheck.Require first, so a required but missing display fails with a
 * clear message.
 */
using System.Diagnostics;
using Elemancer.Platform.Analytics;
using Elemancer.Platform.Storage;

namespace Elemancer.Desktop.Tests;

/// <summary>
/// The executable as a user meets it at the console and on disk. Each run gets a private home, XDG folders
/// and temporary folder, so what it leaves behind can be seen and nothing of the machine's is touched.
/// </summary>
public sealed class ConsoleAndDiskTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "elemancer-console-" + Guid.NewGuid().ToString("N"));

    public ConsoleAndDiskTests()
    {
        // Creating these also creates root, where tests put their own files. The player's folders
        // are left out on purpose, since tests assert that the game did not make them.
        Directory.CreateDirectory(Temp);
        Directory.CreateDirectory(Home);
    }

    private string Temp => Path.Combine(root, "tmp");

    private string Home => Path.Combine(root, "home");

    /// <summary>
    /// Must match where the game goes when only HOME guides it, because the tests check this path
    /// for absence only.
    /// </summary>
    private string PlayerConfig => Path.Combine(Home, ".config", "elemancer");

    private string PlayerData => Path.Combine(Home, ".local", "share", "elemancer");

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here is swallowed.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row is a label, DISPLAY and WAYLAND_DISPLAY. A null removes the variable from the
    /// child's environment, so the display of the machine running the tests is not inherited.
    /// </summary>
    public static TheoryData<string, string?, string?> MissingDisplays() => new()
    {
        { "nothing set", null, null },
        { "a display with no server", ":77", null },
        { "only Wayland", null, "wayland-0" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void WithoutAReachableDisplay_TheGameSaysSo_ExitsWith2_AndLeavesNoFolderBehind(string what, string? display, string? wayland)
    {
        var run = Run(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--autoplay", "1");

        Assert.True(run.Code == 2, $"{what}: exit {run.Code}: {run.Error}");
        Assert.Contains("Elemancer needs a display", run.Error, StringComparison.Ordinal);
        // The failing path has to clean up too: no entry may remain in the temporary folder.
        Assert.Empty(Directory.GetFileSystemEntries(Temp));
        Assert.False(Directory.Exists(PlayerConfig), "the player's settings folder should not be made");
    }

    [Fact]
    public void HeadlessBot_KeepsThePlayersSettingsAndDataUntouched_AndCleansUp()
    {
        var run = Run([], "--autoplay", "1", "--headless", "--seed", "1");

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        // Either outcome passes, for example "LEVEL 1 win 42.5s"; (?m) lets ^ and $ match one line
        // inside the longer output.
        Assert.Matches(@"(?m)^LEVEL 1 (win|lose) \d+\.\ds$", run.Output);
        Assert.False(Directory.Exists(PlayerConfig), "the bot wrote into the player's settings folder");
        Assert.False(Directory.Exists(PlayerData), "the bot wrote into the player's data folder");
        Assert.Empty(Directory.GetFileSystemEntries(Temp));
    }

    [Fact]
    public void HeadlessBot_HonoursTheDataFolderVariable()
    {
        // Not created beforehand: the game has to make the folder itself, or GetFiles below
        // throws.
        var data = Path.Combine(root, "chosen-data");

        var run = Run(new() { ["ELEMANCER_DATA_DIR"] = data }, "--autoplay", "1", "--headless", "--seed", "1");

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        var log = Assert.Single(Directory.GetFiles(Path.Combine(data, AnalyticsClient.FolderName), "events-*.jsonl"));
        Assert.Contains("\"level_start\"", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.False(Directory.Exists(PlayerConfig));
        Assert.Empty(Directory.GetFileSystemEntries(Temp));
    }

    [Fact]
    public void KilledBotRun_LeavesItsFolder_WhichTheNextStartSweepsAway()
    {
        // Started without Run, which would wait for the exit. 500 levels keep the bot busy until
        // it is killed.
        var start = Start([], "--autoplay", "500", "--headless", "--seed", "1");
        using (var process = Process.Start(start)!)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Looks every 50 ms for the folder, for up to 60 seconds. Running out of time is not
            // reported here; Assert.Single below then fails.
            while (Directory.GetDirectories(Temp, "elemancer-host-*").Length == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            // A kill gives the game no chance to clean up. Waiting for the exit matters, as the
            // next start must find the folder's owner gone.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        var left = Assert.Single(Directory.GetDirectories(Temp, "elemancer-host-*"));
        // The lock file outlives its owner, so the sweep cannot take the file's mere existence as
        // a sign of use.
        Assert.True(File.Exists(Path.Combine(left, FolderLock.FileName)));

        var next = Run([], "--autoplay", "1", "--headless", "--seed", "2");

        // (The runtime's own diagnostics socket of the killed process may stay; it is not the game's.)
        Assert.True(next.Code == 0, $"exit {next.Code}: {next.Error}");
        Assert.Empty(Directory.GetFileSystemEntries(Temp, "elemancer-*"));
    }

    [Fact]
    public void Options_ThatCannotMeet_AreRefusedWithTheUsage()
    {
        var run = Run([], "--autoplay", "1", "--headless", "--screenshot", Path.Combine(root, "x.png"));

        // Exit code 2 also stands for a missing display and a bad recording, so the message is
        // checked to tell them apart.
        Assert.Equal(2, run.Code);
        Assert.Contains("--screenshot needs a window", run.Error, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void FirstRun_PrintsOneLineForTheMissingSoundCard_AndNoDebugLinesUnlessVerbose()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(root, "quiet.png");

        // The two commands differ only in --verbose, so the debug lines can be put down to that
        // switch.
        var quiet = Run([], "--screenshot", shot, "--frames", "5", "--hidden", "--no-msaa");
        var verbose = Run([], "--screenshot", shot, "--frames", "5", "--hidden", "--no-msaa", "--verbose");

        Assert.True(quiet.Code == 0, $"exit {quiet.Code}: {quiet.Error}");
        Assert.DoesNotContain("ALSA", quiet.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("[Debug]", quiet.Output + quiet.Error, StringComparison.Ordinal);
        // Empty entries are dropped because a line's closing newline would otherwise count as a
        // second one. Zero lines is fine too, for a machine with working sound.
        Assert.True(quiet.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, $"expected at most one line on standard error, got:\n{quiet.Error}");
        Assert.Contains("[Debug] raylib:", verbose.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Screenshot_ThatCannotBeWritten_SaysWhyAndFails()
    {
        DisplayCheck.Require();
        // A plain file standing where a folder is needed makes creating the folder fail whatever
        // rights the tests run with.
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var shot = Path.Combine(blocker, "shot.png");

        var run = Run([], "--screenshot", shot, "--frames", "3", "--hidden", "--no-msaa");

        Assert.Equal(1, run.Code);
        Assert.Contains($"could not create the folder for {shot}", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    [DisplayFact]
    public void ScreenshotAfterTheBotHasFinished_SavesTheLastFrame_AndSaysWhichItIs()
    {
        DisplayCheck.Require();
        var shot = Path.Combine(root, "late.png");

        // One level ends long before frame 1000000, so the game must fall back to the last frame
        // it has.
        var run = Run([], "--autoplay", "1", "--screenshot", shot, "--frames", "1000000", "--hidden", "--no-msaa", "--seed", "1");

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Error}");
        Assert.Matches(@"the bot finished its levels at frame \d+, before frame 1000000; the screenshot shows frame \d+", run.Error);
        // More than 1000 bytes rules out an empty or barely begun picture.
        Assert.True(new FileInfo(shot).Length > 1000);
        Assert.False(Directory.Exists(PlayerData), "the windowed bot wrote into the player's data folder");
        Assert.Empty(Directory.GetFileSystemEntries(Temp));
    }

    [DisplayFact]
    public void WindowedRecording_ReplaysHeadless_ToTheSameOutcomeAndState()
    {
        DisplayCheck.Require();
        var recording = Path.Combine(root, "windowed.recording");

        // Real-time frames of varying length, through the window's own pointer path.
        var recorded = Run([], "--autoplay", "1", "--record", recording, "--hidden", "--no-msaa", "--seed", "4");
        // No seed or level is passed again: the replay has only the recording to go by.
        var replayed = Run([], "--replay", recording);

        Assert.True(recorded.Code == 0, $"exit {recorded.Code}: {recorded.Error}");
        Assert.Matches(@"(?m)^recorded: .* \(won=\d lost=\d level=\d+ hash=[0-9a-f]{16}\)$", recorded.Output);
        Assert.True(replayed.Code == 0, $"exit {replayed.Code}: {replayed.Output}{replayed.Error}");
        Assert.Contains("(the same as the recording)", replayed.Output, StringComparison.Ordinal);
        // Newlines become spaces so that the mark is also found at the start or end of a line.
        Assert.Contains(" f ", File.ReadAllText(recording).Replace('\n', ' '), StringComparison.Ordinal);
    }

    [Fact]
    public void Soak_PrintsItsLine_AndARecordingThatIsNotOneIsRefused()
    {
        var bad = Path.Combine(root, "bad.recording");
        File.WriteAllText(bad, "hello\n");

        var soak = Run([], "--monkey", "2", "--seed", "1");
        var refused = Run([], "--replay", bad);

        Assert.True(soak.Code == 0, $"exit {soak.Code}: {soak.Output}{soak.Error}");
        Assert.Matches(@"(?m)^soak: levels=2 exceptions=0 stalls=0 heap_start_mb=\d+\.\d heap_end_mb=\d+\.\d$", soak.Output);
        Assert.Equal(2, refused.Code);
        Assert.Contains("is not a recording that can be played: line 1", refused.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(Temp, "elemancer-*"));
    }

    /// <summary>
    /// Only describes the process; the caller launches it. The order matters: inherited variables
    /// go first, then the private folders are set, then the caller's entries, so a test can set
    /// ELEMANCER_DATA_DIR again after it was removed. A null value removes a variable.
    /// </summary>
    private ProcessStartInfo Start(Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Inherited from the shell running the tests, these could lead the game to folders outside
        // root.
        foreach (var name in new[] { "ELEMANCER_CONFIG_DIR", "ELEMANCER_DATA_DIR", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_PICTURES_DIR" })
        {
            start.Environment.Remove(name);
        }

        start.Environment["HOME"] = Home;
        start.Environment["TMPDIR"] = Temp;
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return start;
    }

    private (int Code, string Output, string Error) Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var process = Process.Start(Start(environment, args))!;
        // Standard output is drained in the background while standard error is read. Reading them
        // one after the other could hang both processes once the child fills the pipe nobody is
        // reading.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(300_000), "the game did not exit");
        return (process.ExitCode, output.Result, error);
    }
}
