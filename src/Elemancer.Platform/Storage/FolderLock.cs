namespace Elemancer.Platform.Storage;

/// <summary>
/// An exclusive lock on a folder, held by one running copy of the game: a lock file in the folder opened
/// without sharing (an advisory file lock on Linux and macOS, a sharing lock on Windows). The system drops
/// it when the process ends, however it ends, so a killed run never leaves a folder locked.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "elemancer.lock";

    private readonly FileStream stream;

    private FolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder if need be. Returns null with
    /// <paramref name="heldElsewhere"/> true when another open holds it; null with it false when the folder
    /// cannot hold a lock at all (a read-only place), where no other copy can write either.
    /// </summary>
    public static FolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        ArgumentNullException.ThrowIfNull(folder);
        heldElsewhere = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new FolderLock(folder, stream);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            // The file is there and could not be opened unshared: someone holds it.
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when some open holds the lock on <paramref name="folder"/> now.</summary>
    public static bool IsHeld(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => stream.Dispose();
}
