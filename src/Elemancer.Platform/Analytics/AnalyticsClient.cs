using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Elemancer.Platform.Core;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Analytics;

/// <summary>
/// The analytics client. Reported events wait in memory; <see cref="SendBufferedNow"/> appends them to a
/// durable event log (JSON lines in the data folder's "analytics" folder, synced to disk before it returns,
/// so a crash afterwards loses nothing) that rotates by size. When an endpoint is set, events in the log
/// are also posted in batches from a background task; a durable cursor records what the endpoint has
/// accepted, so failed posts are retried from the log (also by the next launch) and nothing is sent twice.
/// Every line carries its session id and sequence number, so a receiver can drop a batch it saw already.
/// Posts follow no redirects: a redirect is a failure, retried later, so events never go to a host the
/// endpoint check did not pass and a POST never turns into a GET that looks like success.
/// <para>One running copy of the game owns the analytics folder (a lock in it); a second copy keeps its log
/// and its upload cursor in a folder of its own inside it, which the next owner folds into the main log
/// once that copy has ended.</para>
/// Only <see cref="ReportEvent"/>, <see cref="SendBufferedNow"/> and <see cref="Dispose"/> are for the
/// game's thread; the posting runs beside it and touches only the files.
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FolderName = "analytics";
    private const string FilePrefix = "events-";
    private const string FileSuffix = ".jsonl";
    private const string CursorFile = "upload-cursor.json";
    private const string InstancePrefix = "instance-";

    private readonly AnalyticsOptions options;
    private readonly Lock fileLock = new();
    private readonly PendingLines buffer = new();
    private readonly ConcurrentQueue<string> messages = new();
    private readonly ArrayBufferWriter<byte> lineBytes = new(512);
    private readonly Utf8JsonWriter json;
    private readonly SemaphoreSlim uploadGate = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private readonly HttpClient? http;
    private readonly FolderLock? folderLock;
    private long sequence;
    private int currentFile;
    private int currentPathFile = -1;
    private string currentPath = string.Empty;
    private byte[]? currentPathBytes;
    private int backgroundUpload;
    private int failures;
    private bool disposed;

    public AnalyticsClient(AnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        json = new Utf8JsonWriter(lineBytes);
        var root = Path.Combine(options.DataDirectory, FolderName);
        Folder = root;
        SessionId = Guid.NewGuid().ToString("N");
        Endpoint = options.Endpoint;
        try
        {
            Directory.CreateDirectory(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            messages.Enqueue($"analytics: cannot create {root}: {ex.Message}; events stay in memory");
        }

        folderLock = FolderLock.TryTake(root, out bool heldElsewhere);
        if (heldElsewhere)
        {
            // Another copy owns the main log and its cursor; sharing them would send events twice or skip some.
            Folder = Path.Combine(root, InstancePrefix + SessionId);
            folderLock = FolderLock.TryTake(Folder, out _);
        }

        currentFile = Math.Max(1, NewestFileNumber());
        if (EndsWithTornLine(PathOf(currentFile)))
        {
            // A line cut short by a crash stays alone in its file instead of swallowing the next one.
            currentFile++;
        }

        if (!heldElsewhere && folderLock is not null)
        {
            AdoptEndedInstances(root);
        }

        if (Endpoint is not null)
        {
            http = options.HttpHandler is null
                ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
                : new HttpClient(RefuseRedirects(options.HttpHandler), disposeHandler: false);
            http.Timeout = options.RequestTimeout;

            // Whatever an earlier run left unsent goes out now.
            if (options.PostInBackground)
            {
                StartBackgroundUpload();
            }
        }

        Drain();
    }

    /// <summary>Identifies this launch in every event line.</summary>
    public string SessionId { get; }

    /// <summary>The folder holding the event log files and the upload cursor.</summary>
    public string Folder { get; }

    public Uri? Endpoint { get; }

    /// <summary>The log file new events are appended to.</summary>
    public string CurrentLogPath
    {
        get
        {
            // Kept between appends: the log is written at every level start and end.
            if (currentPathFile != currentFile)
            {
                currentPath = PathOf(currentFile);
                currentPathBytes = OperatingSystem.IsLinux() ? LinuxFiles.Encode(currentPath) : null;
                currentPathFile = currentFile;
            }

            return currentPath;
        }
    }

    /// <summary>Events reported and not yet made durable.</summary>
    public int BufferedCount => buffer.Count;

    /// <summary>A client for <paramref name="engine"/>: the log in its data folder, the endpoint from stored settings.</summary>
    public static AnalyticsClient ForEngine(Engine engine)
    {
        var text = engine.Settings.GetString(AnalyticsEndpoint.SettingsKey, string.Empty);
        if (!AnalyticsEndpoint.TryParse(text, out var endpoint, out var problem))
        {
            engine.Log.Warning(problem + "; events are only logged on this machine");
        }

        var log = engine.Log;
        var client = new AnalyticsClient(new AnalyticsOptions
        {
            DataDirectory = engine.DataDirectory,
            Endpoint = endpoint,
            Report = log.Warning,
        });

        // Events still waiting when the player quits are kept too.
        engine.QuitAsked += client.SendBufferedNow;
        return client;
    }

    public void ReportEvent(string name, EventParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Drain();
        Serialize(name, parameters);
        buffer.Add(lineBytes.WrittenSpan);
        if (buffer.Count > options.MaxBufferedEvents)
        {
            buffer.RemoveFirst();
            Say($"analytics: more than {options.MaxBufferedEvents} events wait for the disk; the oldest was dropped");
        }
    }

    public void SendBufferedNow()
    {
        Drain();
        if (buffer.Count > 0 && AppendToLog())
        {
            buffer.Clear();
        }

        if (Endpoint is not null && options.PostInBackground)
        {
            StartBackgroundUpload();
        }
    }

    /// <summary>
    /// Posts every event of the log the endpoint has not accepted yet, in batches, and waits for it.
    /// Returns false when a post failed (the events stay for the next try) or there is no endpoint.
    /// </summary>
    public async Task<bool> UploadPendingAsync(CancellationToken cancellationToken = default)
    {
        if (http is null || Endpoint is null)
        {
            return false;
        }

        await uploadGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            while (true)
            {
                var batch = ReadBatch(LoadCursor());
                if (batch.Lines.Count == 0)
                {
                    if (batch.Next != batch.From)
                    {
                        SaveCursor(batch.Next);
                    }

                    return true;
                }

                using var content = new StringContent("[" + string.Join(",", batch.Lines) + "]", Encoding.UTF8, "application/json");
                using var response = await http.PostAsync(Endpoint, content, cancellationToken).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    int status = (int)response.StatusCode;
                    string what = status is >= 300 and < 400 ? $"redirected ({status}), which is not followed" : $"answered {status}";
                    messages.Enqueue($"analytics: endpoint {what}; {batch.Lines.Count} events will be sent again later");
                    return false;
                }

                SaveCursor(batch.Next);
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            if (!cancellationToken.IsCancellationRequested)
            {
                messages.Enqueue($"analytics: posting failed ({ex.Message}); will retry");
            }

            return false;
        }
        finally
        {
            uploadGate.Release();
        }
    }

    /// <summary>Makes what is buffered durable and stops posting.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (buffer.Count > 0 && AppendToLog())
        {
            buffer.Clear();
        }

        stopping.Cancel();
        json.Dispose();
        http?.Dispose();
        folderLock?.Dispose();
        Drain();
    }

    // ---- the log -------------------------------------------------------------------------------------

    // Into lineBytes, through the one kept writer: no text is made on the way to the disk.
    private void Serialize(string name, EventParameters parameters)
    {
        lineBytes.ResetWrittenCount();
        json.Reset(lineBytes);
        Span<char> time = stackalloc char[32];
        options.Clock.GetUtcNow().TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time"u8, time[..timeLength]);
        json.WriteString("session"u8, SessionId);
        json.WriteNumber("seq"u8, ++sequence);
        json.WriteString("event"u8, name);
        json.WriteStartObject("params"u8);
        for (int i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            switch (value.Kind)
            {
                case AnalyticsValueKind.Int:
                    json.WriteNumber(key, value.AsInt());
                    break;
                case AnalyticsValueKind.Bool:
                    json.WriteBoolean(key, value.AsBool());
                    break;
                default:
                    if (value.AsString() is { } s)
                    {
                        json.WriteString(key, s);
                    }
                    else
                    {
                        json.WriteNull(key);
                    }

                    break;
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    private bool AppendToLog()
    {
        try
        {
            lock (fileLock)
            {
                try
                {
                    AppendLocked(buffer.Bytes);
                }
                catch (DirectoryNotFoundException)
                {
                    // Made at start; made again only if it went away since.
                    Directory.CreateDirectory(Folder);
                    AppendLocked(buffer.Bytes);
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say($"analytics: cannot write the event log ({ex.Message}); {buffer.Count} events stay in memory for the next try");
            return false;
        }
    }

    // A bare handle: a file stream would bring a 4 KB buffer of its own to every append. On Linux the system
    // is called directly with the path encoded once, so an event at every level start and end makes no garbage.
    private void AppendLocked(ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux())
        {
            AppendOnLinux(bytes);
            return;
        }

        var handle = File.OpenHandle(CurrentLogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        bool rotated = false;
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > 0 && length + bytes.Length > options.MaxLogBytes)
            {
                handle.Dispose();
                currentFile++;
                handle = File.OpenHandle(CurrentLogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                length = RandomAccess.GetLength(handle);
                rotated = true;
            }

            RandomAccess.Write(handle, bytes, length);

            // To the disk itself, not just the system's cache: a crash right after must not lose it.
            RandomAccess.FlushToDisk(handle);
        }
        finally
        {
            handle.Dispose();
        }

        if (rotated)
        {
            DeleteOldFiles();
        }
    }

    private void AppendOnLinux(ReadOnlySpan<byte> bytes)
    {
        string path = CurrentLogPath;
        int fd = LinuxFiles.Open(currentPathBytes!, path, LinuxFiles.Append);
        bool rotated = false;
        try
        {
            long length = LinuxFiles.Length(fd, path);
            if (length > 0 && length + bytes.Length > options.MaxLogBytes)
            {
                LinuxFiles.Close(fd);
                fd = -1;
                currentFile++;
                path = CurrentLogPath;
                fd = LinuxFiles.Open(currentPathBytes!, path, LinuxFiles.Append);
                rotated = true;
            }

            LinuxFiles.WriteAll(fd, bytes, path);
            LinuxFiles.Sync(fd, path);
        }
        finally
        {
            if (fd >= 0)
            {
                LinuxFiles.Close(fd);
            }
        }

        if (rotated)
        {
            DeleteOldFiles();
        }
    }

    private void DeleteOldFiles()
    {
        var numbers = FileNumbers();
        int keep = Math.Max(1, options.KeptLogFiles);
        for (int i = 0; i < numbers.Count - keep; i++)
        {
            try
            {
                File.Delete(PathOf(numbers[i]));
            }
            catch (IOException)
            {
                // Another process may hold it open; the next rotation tries again.
            }
        }
    }

    private List<int> FileNumbers() => FileNumbers(Folder);

    private static List<int> FileNumbers(string folder)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(folder))
        {
            return numbers;
        }

        foreach (var path in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileSuffix))
        {
            var stem = Path.GetFileName(path)[FilePrefix.Length..^FileSuffix.Length];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                numbers.Add(n);
            }
        }

        numbers.Sort();
        return numbers;
    }

    private int NewestFileNumber()
    {
        var numbers = FileNumbers();
        return numbers.Count == 0 ? 0 : numbers[^1];
    }

    private string PathOf(int number) => PathOf(Folder, number);

    private static string PathOf(string folder, int number) => Path.Combine(folder, FilePrefix + number.ToString("D6", CultureInfo.InvariantCulture) + FileSuffix);

    // ---- copies that ran beside the owner -------------------------------------------------------------

    // The lines a copy that has ended did not get posted move into the main log (they keep their session and
    // sequence numbers), and its folder goes. A copy still running holds its folder's lock and is left alone.
    private void AdoptEndedInstances(string root)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(root, InstancePrefix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var folder in folders)
        {
            using (var held = FolderLock.TryTake(folder, out _))
            {
                if (held is null)
                {
                    continue;
                }

                try
                {
                    foreach (var line in UnsentLines(folder))
                    {
                        buffer.Add(Encoding.UTF8.GetBytes(line));
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    messages.Enqueue($"analytics: cannot read the log another copy left in {folder}: {ex.Message}");
                    continue;
                }
            }

            if (buffer.Count > 0 && !AppendToLog())
            {
                return;
            }

            buffer.Clear();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                messages.Enqueue($"analytics: cannot remove {folder}: {ex.Message}");
            }
        }
    }

    private static List<string> UnsentLines(string folder)
    {
        var from = new UploadCursor(0, 0);
        var cursorPath = Path.Combine(folder, CursorFile);
        if (File.Exists(cursorPath))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(cursorPath));
                from = new UploadCursor(doc.RootElement.GetProperty("file").GetInt32(), doc.RootElement.GetProperty("offset").GetInt64());
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // Everything is folded in again; the lines' ids let the receiver drop repeats.
            }
        }

        var lines = new List<string>();
        foreach (int number in FileNumbers(folder))
        {
            if (number < from.File)
            {
                continue;
            }

            var bytes = File.ReadAllBytes(PathOf(folder, number));
            int offset = number == from.File ? (int)Math.Clamp(from.Offset, 0, bytes.Length) : 0;
            while (offset < bytes.Length)
            {
                int end = Array.IndexOf(bytes, (byte)'\n', offset);
                if (end < 0)
                {
                    break;
                }

                var line = Encoding.UTF8.GetString(bytes, offset, end - offset);
                offset = end + 1;
                if (IsJson(line))
                {
                    lines.Add(line);
                }
            }
        }

        return lines;
    }

    // A supplied handler that would follow redirects is told not to (before its first use, when it still may be).
    private static HttpMessageHandler RefuseRedirects(HttpMessageHandler handler)
    {
        switch (handler)
        {
            case SocketsHttpHandler sockets when sockets.AllowAutoRedirect:
                sockets.AllowAutoRedirect = false;
                break;
            case HttpClientHandler client when client.AllowAutoRedirect:
                client.AllowAutoRedirect = false;
                break;
        }

        return handler;
    }

    private static bool EndsWithTornLine(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length == 0)
            {
                return false;
            }

            stream.Seek(-1, SeekOrigin.End);
            return stream.ReadByte() != '\n';
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // ---- posting -------------------------------------------------------------------------------------

    private void StartBackgroundUpload()
    {
        if (disposed || Interlocked.CompareExchange(ref backgroundUpload, 1, 0) != 0)
        {
            return;
        }

        var token = stopping.Token;
        _ = Task.Run(
            async () =>
            {
                bool ok = false;
                try
                {
                    ok = await UploadPendingAsync(token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                finally
                {
                    Interlocked.Exchange(ref backgroundUpload, 0);
                }

                if (ok)
                {
                    Interlocked.Exchange(ref failures, 0);
                    return;
                }

                int n = Interlocked.Increment(ref failures);
                var delay = TimeSpan.FromTicks(Math.Min(options.MaxRetryDelay.Ticks, options.FirstRetryDelay.Ticks << Math.Min(n - 1, 16)));
                try
                {
                    await Task.Delay(delay, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                StartBackgroundUpload();
            },
            token);
    }

    private Batch ReadBatch(UploadCursor from)
    {
        var lines = new List<string>();
        var at = from;
        lock (fileLock)
        {
            var numbers = FileNumbers();
            if (numbers.Count == 0)
            {
                return new Batch(from, from, lines);
            }

            if (at.File < numbers[0])
            {
                at = new UploadCursor(numbers[0], 0);
            }

            foreach (int number in numbers)
            {
                if (number < at.File)
                {
                    continue;
                }

                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(PathOf(number));
                }
                catch (FileNotFoundException)
                {
                    continue;
                }

                long offset = number == at.File ? at.Offset : 0;
                at = new UploadCursor(number, offset);
                while (lines.Count < options.BatchSize)
                {
                    int end = Array.IndexOf(bytes, (byte)'\n', (int)Math.Min(offset, bytes.Length));
                    if (end < 0)
                    {
                        break;
                    }

                    var line = Encoding.UTF8.GetString(bytes, (int)offset, end - (int)offset);
                    offset = end + 1;
                    at = new UploadCursor(number, offset);
                    if (IsJson(line))
                    {
                        lines.Add(line);
                    }
                    else if (line.Length > 0)
                    {
                        messages.Enqueue($"analytics: skipped a damaged line in {Path.GetFileName(PathOf(number))}");
                    }
                }

                if (lines.Count >= options.BatchSize)
                {
                    break;
                }

                // Past a finished file's last full line: the rest (a torn line at most) is never completed.
                if (number != numbers[^1])
                {
                    at = new UploadCursor(number + 1, 0);
                }
            }
        }

        return new Batch(from, at, lines);
    }

    private static bool IsJson(string line)
    {
        if (line.Length == 0)
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private UploadCursor LoadCursor()
    {
        var path = Path.Combine(Folder, CursorFile);
        try
        {
            if (!File.Exists(path))
            {
                return new UploadCursor(0, 0);
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return new UploadCursor(doc.RootElement.GetProperty("file").GetInt32(), doc.RootElement.GetProperty("offset").GetInt64());
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Without a cursor everything kept is sent again; the lines' ids let the receiver drop repeats.
            messages.Enqueue($"analytics: upload cursor unreadable ({ex.Message}); sending the kept log again");
            return new UploadCursor(0, 0);
        }
    }

    private void SaveCursor(UploadCursor cursor)
    {
        var path = Path.Combine(Folder, CursorFile);
        var temp = path + ".tmp";
        var text = string.Create(CultureInfo.InvariantCulture, $"{{\"file\":{cursor.File},\"offset\":{cursor.Offset}}}");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    // ---- messages ------------------------------------------------------------------------------------

    private void Say(string message)
    {
        messages.Enqueue(message);
        Drain();
    }

    // Lines from the posting task wait here until the game's thread can write them.
    private void Drain()
    {
        while (messages.TryDequeue(out var message))
        {
            if (options.Report is { } report)
            {
                report(message);
            }
            else
            {
                Console.Error.WriteLine(message);
            }
        }
    }

    private readonly record struct UploadCursor(int File, long Offset);

    /// <summary>Serialized lines waiting for the disk, back to back with their line breaks, in one kept array.</summary>
    private sealed class PendingLines
    {
        private readonly Queue<int> lengths = new();
        private byte[] bytes = new byte[4096];
        private int start;
        private int end;

        public int Count => lengths.Count;

        /// <summary>Every waiting line, each ending in a line break.</summary>
        public ReadOnlySpan<byte> Bytes => bytes.AsSpan(start, end - start);

        public void Add(ReadOnlySpan<byte> line)
        {
            int need = line.Length + 1;
            if (end + need > bytes.Length)
            {
                Bytes.CopyTo(bytes);
                end -= start;
                start = 0;
                if (end + need > bytes.Length)
                {
                    Array.Resize(ref bytes, Math.Max(bytes.Length * 2, end + need));
                }
            }

            line.CopyTo(bytes.AsSpan(end));
            end += line.Length;
            bytes[end++] = (byte)'\n';
            lengths.Enqueue(need);
        }

        public void RemoveFirst()
        {
            start += lengths.Dequeue();
            if (lengths.Count == 0)
            {
                Clear();
            }
        }

        public void Clear()
        {
            lengths.Clear();
            start = 0;
            end = 0;
        }
    }

    private sealed record Batch(UploadCursor From, UploadCursor Next, List<string> Lines);
}
