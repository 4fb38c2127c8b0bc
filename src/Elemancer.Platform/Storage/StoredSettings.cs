using System.Globalization;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Integer, float and string values by key (case-sensitive), each read with a default, kept in
/// <see cref="FileName"/> in the configuration folder. Every change is written through at once to a
/// temporary file that is flushed to disk and renamed over the old one, so a crash leaves either the
/// old file or the new one. A damaged file is moved aside with an error line naming it; the values it
/// still holds readably are kept and written back in a sound file. When the folder cannot be written
/// the game keeps its values in memory for the session and says so once.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.txt";

    // Far beyond any real settings file; more than this is not ours.
    private const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string tempPath;
    private bool saveFailureLogged;

    public StoredSettings(string directory, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        tempPath = Path.Combine(directory, $"{FileName}.{Environment.ProcessId}.tmp");
        this.log = log;
        Load();
        RemoveStaleTemporaryFiles();
    }

    public string Directory { get; }

    /// <summary>The settings file (it need not exist yet).</summary>
    public string FilePath { get; }

    /// <summary>False while changes only live in memory (the folder could not be written, or the file could not be read and is left alone).</summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>Where a damaged file was moved at start-up, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when every change so far has reached the disk.</summary>
    public bool IsSaved { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsSaved = false;
            Save();
        }
    }

    /// <summary>Writes the values out if some change has not reached the disk yet (after a failed write); true when all is saved.</summary>
    public bool Save()
    {
        if (IsSaved)
        {
            return true;
        }

        if (!IsPersistent)
        {
            return false;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            WriteAtomically(SettingsFileFormat.Write(values));
            IsSaved = true;
            saveFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            if (!saveFailureLogged)
            {
                saveFailureLogged = true;
                log.Error($"Stored settings could not be saved to {FilePath} ({e.Message}); keeping them in memory for now");
            }

            return false;
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        values[key] = value;
        IsSaved = false;
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        bool tooLarge;
        try
        {
            if (!File.Exists(FilePath))
            {
                if (System.IO.Directory.Exists(FilePath))
                {
                    throw new IOException("it is a folder");
                }

                return;
            }

            (bytes, tooLarge) = ReadCapped(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave an unreadable file untouched: writing over it could destroy values we cannot see.
            IsPersistent = false;
            log.Error($"Stored settings file {FilePath} could not be read ({e.Message}); using defaults in memory for this session");
            return;
        }

        string? damage = SettingsFileFormat.Read(bytes, values);
        if (tooLarge)
        {
            damage = $"it is larger than {MaxFileBytes} bytes";
        }

        if (damage is not null)
        {
            SetAside(damage);
        }
    }

    private void SetAside(string damage)
    {
        string aside = FreeSetAsidePath();
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsPersistent = false;
            log.Error($"Stored settings file {FilePath} is damaged ({damage}) and could not be moved aside ({e.Message}); " +
                $"kept {values.Count} readable values in memory for this session");
            return;
        }

        SetAsidePath = aside;
        log.Error($"Stored settings file {FilePath} is damaged ({damage}); moved it to {aside} and kept {values.Count} readable values");
        IsSaved = values.Count == 0;
        Save();
    }

    private string FreeSetAsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string stem = Path.GetFileNameWithoutExtension(FileName);
        string candidate = Path.Combine(Directory, $"{stem}.damaged-{stamp}.txt");
        for (int n = 2; File.Exists(candidate); n++)
        {
            candidate = Path.Combine(Directory, $"{stem}.damaged-{stamp}-{n}.txt");
        }

        return candidate;
    }

    private void WriteAtomically(byte[] content)
    {
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        File.Move(tempPath, FilePath, overwrite: true);
    }

    private static (byte[] Bytes, bool TooLarge) ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[(int)Math.Min(stream.Length, MaxFileBytes)];
        stream.ReadExactly(buffer);
        return (buffer, stream.Length > MaxFileBytes);
    }

    // A crash between writing and renaming leaves a temporary file behind; a young one may belong to
    // another running copy of the game, so only old ones are cleared.
    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory))
            {
                return;
            }

            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(10);
            foreach (var file in System.IO.Directory.EnumerateFiles(Directory, FileName + ".*.tmp"))
            {
                if (File.GetLastWriteTimeUtc(file) < cutoff)
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
