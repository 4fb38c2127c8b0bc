/*
 * Covers the lock that lets one engine at a time own a settings folder, first on its own and then
 * through whole engines. An engine that finds the folder taken still reads the saved values, but
 * keeps its own changes in memory until it closes.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

public sealed class FolderLockTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Lock_IsHeldByOneOpenAtATime_AndFreedOnDispose()
    {
        using (var first = FolderLock.TryTake(folder.Folder, out bool busy))
        {
            Assert.NotNull(first);
            Assert.False(busy);
            Assert.True(FolderLock.IsHeld(folder.Folder));

            // A second attempt fails even within the same process, and the busy flag tells this
            // failure apart from others.
            Assert.Null(FolderLock.TryTake(folder.Folder, out busy));
            Assert.True(busy);
        }

        Assert.False(FolderLock.IsHeld(folder.Folder));
        using var again = FolderLock.TryTake(folder.Folder, out bool stillBusy);
        Assert.NotNull(again);
        Assert.False(stillBusy);
    }

    [Fact]
    public void SecondEngineOnOneSettingsFolder_SaysSo_AndKeepsItsChangesInMemory()
    {
        using var first = NewEngine();
        first.Settings.SetInt("LevelIndex", 4);
        first.Settings.SetInt("Coin", 10);

        using (var second = NewEngine())
        {
            Assert.Contains(second.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Another copy of Elemancer", StringComparison.Ordinal));
            Assert.False(second.Settings.IsPersistent);
            Assert.Equal(4, second.Settings.GetInt("LevelIndex", 0));

            second.Settings.SetInt("LevelIndex", 9);
            Assert.Equal(9, second.Settings.GetInt("LevelIndex", 0));
            // Written while the second engine is open. Had that engine saved its own copy, the
            // file could end up with LevelIndex 9 or Coin 10 instead of 4 and 11.
            first.Settings.SetInt("Coin", 11);
        }

        Assert.DoesNotContain(first.Log.Entries, e => e.Level >= LogLevel.Warning);
        // The first engine still holds the folder here; a bare store can read the file regardless.
        var reread = folder.Open();
        Assert.Equal(4, reread.GetInt("LevelIndex", 0));
        Assert.Equal(11, reread.GetInt("Coin", 0));
    }

    [Fact]
    public void EngineAfterTheFirstHasClosed_OwnsTheFolderAgain()
    {
        NewEngine().Dispose();

        using var next = NewEngine();

        Assert.True(next.Settings.IsPersistent);
        next.Settings.SetInt("Coin", 3);
        Assert.Equal(3, folder.Open().GetInt("Coin", 0));
    }

    private Engine NewEngine() => new(new EngineOptions { Seed = 1, ConfigDirectory = folder.Folder, DataDirectory = folder.Root });
}
