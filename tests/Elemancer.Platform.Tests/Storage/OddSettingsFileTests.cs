/*
 * Exercises the awkward edges of settings storage and of the log that reports them. Paths that are
 * a pipe, device or folder must give defaults and one error without blocking, and the size cap
 * must hold both when writing and when reading. The last tests show that a log keeps its entries,
 * so a sink attached late still receives what was logged earlier, filtered by its own level.
 */
using System.Diagnostics;
using System.Text;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

/// <summary>Settings paths that are not plain files, files at the size cap, and lines logged before anyone listens.</summary>
public sealed class OddSettingsFileTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> NotPlainFiles() => new()
    {
        { "named pipe", "a named pipe" },
        { "link to /dev/zero", "a device" },
        { "folder", "a folder" },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public async Task SettingsPathThatIsNotAFile_GivesAMessageAndDefaults_WithoutWaitingOrTouchingIt(string what, string described)
    {
        // The cases need the mkfifo command and /dev/zero. On other systems the test returns early
        // and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        switch (what)
        {
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", folder.SettingsFile))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(folder.SettingsFile, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(folder.SettingsFile);
                break;
        }

        // A blocking open of a pipe never returns: run it aside and give up after a while.
        var opening = Task.Run(folder.Open);
        var finished = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20)));
        // If the delay wins, the test fails with a message instead of hanging. Awaiting the
        // finished task afterwards yields the store, or rethrows whatever the open threw.
        Assert.True(finished == opening, $"opening the settings with a {what} at their path did not return");
        var store = await opening;

        Assert.Equal(7, store.GetInt("LevelIndex", 7));
        Assert.False(store.IsPersistent);
        var error = Assert.Single(folder.Errors());
        Assert.Contains(folder.SettingsFile, error.Message, StringComparison.Ordinal);
        Assert.Contains(described, error.Message, StringComparison.Ordinal);

        store.SetInt("LevelIndex", 3);
        Assert.Equal(3, store.GetInt("LevelIndex", 0));
        // The listing includes folders, links and pipes, so this one name shows that the odd entry
        // was neither moved aside nor joined by a temporary file.
        Assert.Equal([StoredSettings.FileName], folder.FileNames());
    }

    [Fact]
    public void ChangeThatWouldPassTheSizeCap_IsRefusedWithAMessage_AndTheFileStaysReadable()
    {
        var store = folder.Open();
        store.SetInt("Coin", 150);
        // Leaves 200 bytes for the header, the Coin line, the key and the end line, so this write
        // fits. The 400 characters of Diary added next cannot.
        store.SetString("Notes", new string('n', StoredSettings.MaxFileBytes - 200));
        Assert.Empty(folder.Errors());

        store.SetString("Diary", new string('d', 400));
        // Replacing Notes with a value as long as the whole cap is refused too, and the old text
        // has to stay, which the check for a leading 'n' confirms.
        store.SetString("Notes", new string('m', StoredSettings.MaxFileBytes));

        Assert.Collection(
            folder.Errors(),
            e => Assert.Contains("\"Diary\" was not changed", e.Message, StringComparison.Ordinal),
            e => Assert.Contains("\"Notes\" was not changed", e.Message, StringComparison.Ordinal));
        Assert.Contains(StoredSettings.MaxFileBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), folder.Errors()[0].Message, StringComparison.Ordinal);
        Assert.False(store.HasKey("Diary"));
        Assert.Equal('n', store.GetString("Notes")[0]);
        Assert.True(new FileInfo(folder.SettingsFile).Length <= StoredSettings.MaxFileBytes);

        // Drops the two refusals so that the empty log below speaks only for the reopening.
        folder.Log.Clear();
        var reopened = folder.Open();
        Assert.Empty(folder.Log.Entries);
        Assert.Equal(150, reopened.GetInt("Coin", 0));
        Assert.Equal(StoredSettings.MaxFileBytes - 200, reopened.GetString("Notes").Length);
        Assert.Empty(folder.SetAsideFiles());
    }

    [Fact]
    public void FileLargerThanTheCap_IsSetAside_KeepingWhatItsFirstPartHolds()
    {
        var good = Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\nend\n");
        // The valid part comes first and is followed by as many zero bytes as the cap allows, so
        // the file is over the cap by exactly the length of the valid part.
        folder.Plant([.. good, .. new byte[StoredSettings.MaxFileBytes]]);

        var store = folder.Open();

        Assert.Equal(150, store.GetInt("Coin", 0));
        var error = Assert.Single(folder.Errors());
        Assert.Contains("larger than", error.Message, StringComparison.Ordinal);
        Assert.Single(folder.SetAsideFiles());
    }

    [Fact]
    public void DamageFoundWhileTheEngineIsBuilt_ReachesASinkAttachedAfterwards_InOrder()
    {
        folder.Plant("elemancer-settings 1\ni\tCoin\t150\nnot a line\nend\n");
        // The damaged line is found inside this constructor, before any sink can be attached to
        // the engine's log.
        using var engine = new Engine(new EngineOptions { Seed = 1, ConfigDirectory = folder.Folder, DataDirectory = folder.Root });
        engine.Log.Debug("a debug line");
        var seen = new List<string>();

        // Attaching at Info replays the stored error but leaves out the debug line, and the later
        // warning arrives live. That makes two messages, oldest first.
        engine.Log.Attach(e => seen.Add(e.Message), LogLevel.Info);
        engine.Log.Warning("after");

        Assert.Equal(2, seen.Count);
        Assert.Contains("is damaged", seen[0], StringComparison.Ordinal);
        Assert.Equal("after", seen[1]);
    }

    [Fact]
    public void ConsoleSink_ShowsDebugLinesOnlyWhenVerbose_AndWarningsOnStandardError()
    {
        foreach (bool verbose in new[] { false, true })
        {
            var log = new GameLog();
            log.Debug("GameIsStarted");
            log.Warning("no sound device: running silent");
            using var output = new StringWriter();
            using var errors = new StringWriter();

            // The two earlier entries exist before the sink does, so they show up only because
            // attaching replays them; "later" tests the live path.
            ConsoleLogSink.Attach(log, verbose, output, errors);
            log.Info("later");

            Assert.Equal(verbose ? "[Debug] GameIsStarted\n[Info] later\n" : "[Info] later\n", output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
            Assert.Equal("[Warning] no sound device: running silent\n", errors.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
            // Verbosity limits what the sink prints, not what the log keeps, so the debug entry is
            // there in both rounds.
            Assert.True(log.Contains("GameIsStarted", LogLevel.Debug));
        }
    }
}
