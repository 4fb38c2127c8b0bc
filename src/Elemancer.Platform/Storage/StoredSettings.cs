using System.Buffers;
using System.Globalization;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Integer, float and string values by key (case-sensitive), each read with a default, kept in
/// <see cref="FileName"/> in the configuration folder. Every change is written through at once to a
/// temporary file that is flushed to disk and renamed over the old one (<see cref="ReplacingFileWriter"/>), so a crash leaves either the
/// old file or the new one. A damaged file is moved aside with an error line naming it; the values it
/// still holds readably are kept and written back in a sound file. When the folder cannot be written
/// the game keeps its values in memory for the session and says so once. Files are capped at
/// <see cref="MaxFileBytes"/> both ways: a larger file is not ours, and a change that would make the file
/// larger is refused, so what one run writes the next can always read.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.txt";

    /// <summary>Far beyond any real settings file; more than this is not ours.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    // The file's text is built into one kept buffer in a kept key order and written with paths encoded
    // once, so a write-through change (coins at every kill) makes no garbage.
    private readonly List<string> sortedKeys = [];
    private readonly ArrayBufferWriter<byte> content = new(1024);
    private bool keyOrderStale = true;
    private readonly GameLog log;
    private readonly string tempPath;
    private readonly ReplacingFileWriter writer;
    private bool saveFailureLogged;

    /// <param name="writable">False reads the file but never writes the folder (another copy of the game owns it).</param>
    public StoredSettings(string directory, GameLog log, bool writable = true)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        tempPath = Path.Combine(directory, $"{FileName}.{Environment.ProcessId}.tmp");
        writer = new ReplacingFileWriter(FilePath, tempPath);
        this.log = log;
        IsPersistent = writable;
        Load();
        if (writable)
        {
            RemoveStaleTemporaryFiles();
        }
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

    /// <summary>Every value, in the settings file's own text (a recording keeps it to start its replay alike).</summary>
    public string Export() => System.Text.Encoding.UTF8.GetString(Format());

    /// <summary>Takes every value of <paramref name="text"/> (written by <see cref="Export"/>); false when it does not read cleanly.</summary>
    public bool Import(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (SettingsFileFormat.Read(System.Text.Encoding.UTF8.GetBytes(text), read) is not null)
        {
            return false;
        }

        foreach (var (key, value) in read)
        {
            values[key] = value;
        }

        keyOrderStale = true;
        IsSaved = false;
        Save();
        return true;
    }

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            keyOrderStale = true;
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

        return Write(Format());
    }

    private bool Write(ReadOnlySpan<byte> text)
    {
        try
        {
            try
            {
                writer.Replace(text);
            }
            catch (DirectoryNotFoundException)
            {
                // Made on the first write (or again if it went away), not checked on every one.
                System.IO.Directory.CreateDirectory(Directory);
                writer.Replace(text);
            }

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

        bool had = values.TryGetValue(key, out var previous);
        values[key] = value;
        keyOrderStale |= !had;
        var text = Format();
        if (text.Length > MaxFileBytes)
        {
            // Written, the file would be too large to read back and every key in it would be lost.
            if (had)
            {
                values[key] = previous;
            }
            else
            {
                values.Remove(key);
                keyOrderStale = true;
            }

            log.Error($"Stored setting \"{Describe(key)}\" was not changed: the settings file would grow past {MaxFileBytes} bytes");
            return;
        }

        IsSaved = false;
        if (IsPersistent)
        {
            Write(text);
        }
    }

    /// <summary>The file's text for the values now; valid until the next change.</summary>
    private ReadOnlySpan<byte> Format()
    {
        if (keyOrderStale)
        {
            sortedKeys.Clear();
            sortedKeys.AddRange(values.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
            keyOrderStale = false;
        }

        content.ResetWrittenCount();
        SettingsFileFormat.Write(values, sortedKeys, content);
        return content.WrittenSpan;
    }

    // Keys come from code, but one may be long or odd; a message shows a short, printable form.
    private static string Describe(string key) => key.Length <= 60 ? key : string.Concat(key.AsSpan(0, 60), "…");

    private void Load()
    {
        byte[] bytes;
        bool tooLarge;
        try
        {
            var kind = FileKinds.Of(FilePath);
            if (kind == FileKind.Missing)
            {
                return;
            }

            if (!FileKinds.IsReadable(kind))
            {
                throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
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

        if (damage is not null && IsPersistent)
        {
            SetAside(damage);
        }
        else if (damage is not null)
        {
            log.Error($"Stored settings file {FilePath} is damaged ({damage}); kept {values.Count} readable values in memory");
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

    // Reads one byte past the cap rather than trusting the length the system reports.
    private static (byte[] Bytes, bool TooLarge) ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[(int)Math.Min(stream.CanSeek ? stream.Length + 1 : MaxFileBytes + 1, MaxFileBytes + 1)];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0)
            {
                break;
            }

            filled += n;
            if (filled == buffer.Length && buffer.Length <= MaxFileBytes)
            {
                // The file grew while being read: make room up to the cap.
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxFileBytes + 1));
            }
        }

        return filled > MaxFileBytes ? (buffer[..MaxFileBytes], true) : (buffer[..filled], false);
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
