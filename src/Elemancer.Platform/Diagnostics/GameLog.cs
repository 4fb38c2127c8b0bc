namespace Elemancer.Platform.Diagnostics;

/// <summary>
/// The engine's debug log. Lines are kept (the newest <see cref="Capacity"/> of them) so tests and the
/// host can read them, and handed to any sink attached with <see cref="Written"/>.
/// </summary>
public sealed class GameLog
{
    private readonly Queue<LogEntry> entries = new(256);
    private readonly HashSet<string> onceKeys = new(StringComparer.Ordinal);

    public int Capacity { get; set; } = 5000;

    /// <summary>Frame number stamped on new lines.</summary>
    internal Func<long>? FrameSource { get; set; }

    /// <summary>Lines at or above this level reach the sinks (all are kept).</summary>
    public LogLevel MinimumSinkLevel { get; set; } = LogLevel.Debug;

    public event Action<LogEntry>? Written;

    /// <summary>
    /// Hands every kept line at or above <paramref name="minimum"/> to <paramref name="sink"/> and then each
    /// new one: lines written before any sink existed (a damaged settings file found while the engine was
    /// being built) still reach it, in order.
    /// </summary>
    public void Attach(Action<LogEntry> sink, LogLevel minimum = LogLevel.Debug)
    {
        ArgumentNullException.ThrowIfNull(sink);
        foreach (var entry in entries)
        {
            if (entry.Level >= minimum)
            {
                sink(entry);
            }
        }

        Written += entry =>
        {
            if (entry.Level >= minimum)
            {
                sink(entry);
            }
        };
    }

    public IReadOnlyCollection<LogEntry> Entries => entries;

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line only the first time <paramref name="key"/> is seen (authoring errors that would repeat every frame).</summary>
    public void Once(LogLevel level, string key, string message)
    {
        if (onceKeys.Add(key))
        {
            Write(level, message);
        }
    }

    /// <summary>Exceptions logged so far (each one a fault the engine caught and survived).</summary>
    public int ExceptionCount { get; private set; }

    public void Exception(Exception exception, string context)
    {
        ExceptionCount++;
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        entries.Enqueue(entry);
        while (entries.Count > Capacity)
        {
            entries.Dequeue();
        }

        if (level >= MinimumSinkLevel)
        {
            Written?.Invoke(entry);
        }
    }

    /// <summary>True when some kept line has exactly this text.</summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (var e in entries)
        {
            if (e.Message == message && (level is null || e.Level == level))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in entries)
        {
            if (e.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => entries.Clear();
}
