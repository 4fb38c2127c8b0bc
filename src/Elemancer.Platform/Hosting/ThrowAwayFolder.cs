using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// A folder in the system's temporary folder for one run that must leave the player's own data alone (bot
/// runs, headless hosts), removed when the run ends. The run holds a lock in it for its whole life, so a run
/// that was killed leaves a folder nobody holds, and the next start sweeps it away (<see cref="SweepStale()"/>).
/// </summary>
public sealed class ThrowAwayFolder : IDisposable
{
    private const string NamePrefix = "elemancer-";

    // Kinds of folder this class makes; only these are ever swept.
    private static readonly string[] Kinds = ["autoplay", "host"];

    // A folder without a lock may belong to a run that has only just made it; sweep such ones only when old.
    private static readonly TimeSpan UnlockedGrace = TimeSpan.FromHours(1);

    private readonly FolderLock? folderLock;

    private ThrowAwayFolder(string path, FolderLock? folderLock)
    {
        Path = path;
        this.folderLock = folderLock;
    }

    public string Path { get; }

    /// <summary>A fresh folder for a run of <paramref name="kind"/> ("autoplay" or "host").</summary>
    public static ThrowAwayFolder Create(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            throw new ArgumentException($"unknown kind of throw-away folder \"{kind}\"", nameof(kind));
        }

        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), NamePrefix + kind + "-" + Guid.NewGuid().ToString("N"));
        return new ThrowAwayFolder(path, FolderLock.TryTake(path, out _));
    }

    /// <summary>A folder inside this one, for one part of the run's data (its settings, its data).</summary>
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Removes throw-away folders of runs that have ended without removing them (a killed run): ones whose
    /// lock nobody holds, and lockless ones older than an hour. Returns how many went.
    /// </summary>
    public static int SweepStale() => SweepStale(System.IO.Path.GetTempPath(), DateTime.UtcNow);

    internal static int SweepStale(string temporaryFolder, DateTime now)
    {
        int removed = 0;
        foreach (var kind in Kinds)
        {
            string[] candidates;
            try
            {
                candidates = Directory.GetDirectories(temporaryFolder, NamePrefix + kind + "-*");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var folder in candidates)
            {
                if (IsOurs(folder, kind) && IsStale(folder, now) && TryDelete(folder))
                {
                    removed++;
                }
            }
        }

        return removed;
    }

    public void Dispose()
    {
        folderLock?.Dispose();
        TryDelete(Path);
    }

    // Only names this class makes: the prefix, the kind and 32 hexadecimal digits.
    private static bool IsOurs(string folder, string kind)
    {
        var name = System.IO.Path.GetFileName(folder);
        var id = name.AsSpan((NamePrefix + kind + "-").Length);
        return id.Length == 32 && Guid.TryParseExact(id, "N", out _);
    }

    private static bool IsStale(string folder, DateTime now)
    {
        if (File.Exists(System.IO.Path.Combine(folder, FolderLock.FileName)))
        {
            return !FolderLock.IsHeld(folder);
        }

        try
        {
            return now - Directory.GetLastWriteTimeUtc(folder) > UnlockedGrace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still in use (Windows keeps open files), or not ours to remove: a later sweep tries again.
            return false;
        }
    }
}
