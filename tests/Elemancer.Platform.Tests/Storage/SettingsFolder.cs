/*
 * Gives each test its own folder tree on disk and one log shared by all the stores it opens, so
 * errors from successive opens add up until the test clears them.
 */
using System.Text;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

/// <summary>A fresh temporary configuration folder with helpers to open stores on it and plant files in it.</summary>
public sealed class SettingsFolder : IDisposable
{
    public SettingsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "elemancer-settings-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "config");
        System.IO.Directory.CreateDirectory(Folder);
    }

    public string Root { get; }

    /// <summary>The configuration folder itself.</summary>
    public string Folder { get; }

    public string SettingsFile => Path.Combine(Folder, StoredSettings.FileName);

    public GameLog Log { get; } = new();

    /// <summary>
    /// Each call builds a new store that loads from disk, which is how tests imitate a restart.
    /// </summary>
    public StoredSettings Open() => new(Folder, Log);

    public void Plant(string text) => File.WriteAllBytes(SettingsFile, Encoding.UTF8.GetBytes(text));

    public void Plant(byte[] bytes) => File.WriteAllBytes(SettingsFile, bytes);

    /// <summary>
    /// Sorted because the file system promises no order; folders and links are listed as well.
    /// </summary>
    public string[] FileNames() => System.IO.Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public string[] SetAsideFiles() => System.IO.Directory.GetFiles(Folder, "settings.damaged-*.txt");

    public List<LogEntry> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();

    public void Dispose()
    {
        try
        {
            // A failed clean-up, or a tree that is already gone, should not fail a test that
            // passed.
            System.IO.Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
