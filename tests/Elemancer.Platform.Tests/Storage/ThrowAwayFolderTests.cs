/*
 * Checks the sweep that clears leftover temporary folders, and the lifetime of a single such
 * folder, against the real file system. Each test works under its own uniquely named root, which
 * the constructor creates and Dispose deletes with its contents. The sweep test builds folders
 * that differ in name, lock file and age, then looks at which of them survive.
 */
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

public sealed class ThrowAwayFolderTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "elemancer-sweep-" + Guid.NewGuid().ToString("N"));

    public ThrowAwayFolderTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Sweep_RemovesOnlyOurFoldersThatNoRunHolds()
    {
        string Folder(string name, bool withLock, TimeSpan age)
        {
            var path = Path.Combine(temp, name);
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "settings.txt"), "x");
            if (withLock)
            {
                File.WriteAllText(Path.Combine(path, FolderLock.FileName), string.Empty);
            }

            // Set last, because creating the files above renews the folder's write time and would
            // undo the chosen age.
            Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }

        string id() => Guid.NewGuid().ToString("N");
        var killed = Folder("elemancer-autoplay-" + id(), withLock: true, TimeSpan.Zero);
        var running = Folder("elemancer-host-" + id(), withLock: true, TimeSpan.FromDays(3));
        var oldUnlocked = Folder("elemancer-host-" + id(), withLock: false, TimeSpan.FromHours(2));
        var youngUnlocked = Folder("elemancer-autoplay-" + id(), withLock: false, TimeSpan.FromMinutes(1));
        var foreign = Folder("elemancer-settings-" + id(), withLock: true, TimeSpan.FromDays(3));
        var oddName = Folder("elemancer-host-not-an-id", withLock: true, TimeSpan.FromDays(3));
        // Of the folders with a lock file, only this one has a holder. `killed` has the file
        // alone, so it must go even at age zero, while three days of age must not doom `running`.
        using var held = FolderLock.TryTake(running, out _);

        int removed = ThrowAwayFolder.SweepStale(temp, DateTime.UtcNow);

        // The two are `killed` and `oldUnlocked`: without a lock file, two hours is old enough to
        // go and one minute is not.
        Assert.Equal(2, removed);
        Assert.False(Directory.Exists(killed));
        Assert.False(Directory.Exists(oldUnlocked));
        Assert.True(Directory.Exists(running));
        Assert.True(Directory.Exists(youngUnlocked));
        Assert.True(Directory.Exists(foreign));
        Assert.True(Directory.Exists(oddName));
    }

    [Fact]
    public void Folder_IsHeldWhileInUse_AndGoneAfterDispose()
    {
        string path;
        using (var folder = ThrowAwayFolder.Create("host"))
        {
            path = folder.Path;
            Directory.CreateDirectory(folder.Sub("config"));
            File.WriteAllText(Path.Combine(folder.Sub("config"), "settings.txt"), "x");
            Assert.True(FolderLock.IsHeld(path));
        }

        Assert.False(Directory.Exists(path));
    }
}
