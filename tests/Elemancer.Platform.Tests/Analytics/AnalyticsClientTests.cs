/*
 * Checks the analytics client from reported event to log file to HTTP collector. ReportEvent only
 * buffers, SendBufferedNow appends the buffer to numbered log files as one JSON object per line,
 * and UploadPendingAsync posts what the log holds beyond a saved cursor. The tests therefore
 * report, send and then upload, in that order. A temporary directory unique to each test case
 * stands for the player's data, and opening a second client on it plays the next launch. Messages
 * from clients are collected in reports.
 */
using System.Diagnostics;
using System.Text.Json;
using Elemancer.Platform.Analytics;

namespace Elemancer.Platform.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "elemancer-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> reports = [];

    public void Dispose()
    {
        try
        {
            // The endpoint cases never create the directory, so its absence is fine here. Other
            // failures, such as a file still held open, are left to surface.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Background posting is off by default so that uploads happen only where a test awaits them,
    /// and the first retry delay of an hour keeps a timed retry from firing during a test. The
    /// parameters let a test shrink the log files, the number kept or the batch.
    /// </summary>
    private AnalyticsClient Client(Uri? endpoint = null, long maxBytes = 1 << 20, int kept = 5, int batch = 200, bool background = false) => new(new AnalyticsOptions
    {
        PostInBackground = background,
        DataDirectory = dataDir,
        Endpoint = endpoint,
        MaxLogBytes = maxBytes,
        KeptLogFiles = kept,
        BatchSize = batch,
        FirstRetryDelay = TimeSpan.FromHours(1),
        Report = reports.Add,
    });

    private List<JsonElement> LogLines()
    {
        var lines = new List<JsonElement>();
        // Ordinal order equals age because the file numbers are padded with zeros: 000002 sorts
        // before 000010.
        foreach (var file in Directory.GetFiles(Path.Combine(dataDir, AnalyticsClient.FolderName), "events-*.jsonl").Order(StringComparer.Ordinal))
        {
            foreach (var line in File.ReadAllLines(file))
            {
                using var doc = JsonDocument.Parse(line);
                // Cloned because an element is unusable once its document is disposed. Parse also
                // throws on a damaged line, so reading the log this way checks that each line is
                // whole JSON.
                lines.Add(doc.RootElement.Clone());
            }
        }

        return lines;
    }

    private static List<string> Keys(JsonElement obj)
    {
        var keys = new List<string>();
        foreach (var p in obj.EnumerateObject())
        {
            keys.Add(p.Name);
        }

        return keys;
    }

    [Fact]
    public void EventsMadeDurableOneByOne_AfterTheFirst_MakeNoGarbage_AndAllReachTheLog()
    {
        using var client = Client();
        var parameters = new EventParameters();
        int level = 0;
        void LevelStart()
        {
            // One parameters object is cleared and refilled, since a new one per event would
            // itself count as an allocation.
            parameters.Clear().Add("level_number", ++level).Add("level_name", "level").Add("connection", true);
            client.ReportEvent("level_start", parameters);
            client.SendBufferedNow();
        }

        // Lets one-time costs, such as compiling methods and opening the log, fall before the
        // measuring starts.
        for (int i = 0; i < 5; i++)
        {
            LevelStart();
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 10; i++)
            {
                LevelStart();
            }
        });

        // Elsewhere .NET's file calls bring a handle object (well under 256 bytes) to each append; on Linux nothing.
        Assert.InRange(allocated, 0, OperatingSystem.IsLinux() ? 0 : 10 * 256);
        var lines = LogLines();
        // 5 warm-up events plus 3 rounds of 10 make 35. The last line carrying number 35 shows
        // that saving allocations lost no event.
        Assert.Equal(35, lines.Count);
        Assert.Equal(35, lines[^1].GetProperty("params").GetProperty("level_number").GetInt32());
    }

    [Fact]
    public void SendBufferedNow_WritesOneLinePerEvent_WithOrderedTypedParameters()
    {
        using var client = Client();
        client.ReportEvent("level_start", new EventParameters().Add("level_number", 3).Add("level_name", "level_3").Add("connection", true).Add("empty", null));

        // Nothing is on disk before the send. GetFiles throws on a missing folder, so this also
        // relies on the client having created it by now.
        Assert.Empty(Directory.GetFiles(client.Folder, "events-*"));
        client.SendBufferedNow();

        var line = Assert.Single(LogLines());
        // Compared as ordered lists, so moving a field fails the test even though JSON readers
        // would not mind.
        Assert.Equal(["time", "session", "seq", "event", "params"], Keys(line));
        Assert.Equal("level_start", line.GetProperty("event").GetString());
        Assert.Equal(client.SessionId, line.GetProperty("session").GetString());
        var p = line.GetProperty("params");
        Assert.Equal(["level_number", "level_name", "connection", "empty"], Keys(p));
        Assert.Equal(JsonValueKind.Number, p.GetProperty("level_number").ValueKind);
        Assert.Equal(JsonValueKind.True, p.GetProperty("connection").ValueKind);
        // A null value is written as JSON null, not left out.
        Assert.Equal(JsonValueKind.Null, p.GetProperty("empty").ValueKind);
        Assert.Equal(0, client.BufferedCount);
    }

    [Fact]
    public void Log_KeepsEarlierLaunches_AndEachLaunchHasItsOwnSession()
    {
        string first;
        // The first client is disposed before the second opens the same folder, as with two
        // launches in a row.
        using (var a = Client())
        {
            first = a.SessionId;
            a.ReportEvent("one", new EventParameters());
            a.SendBufferedNow();
        }

        using var b = Client();
        b.ReportEvent("two", new EventParameters());
        b.SendBufferedNow();

        var lines = LogLines();
        Assert.Equal(["one", "two"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.NotEqual(first, b.SessionId);
        Assert.Equal(b.SessionId, lines[1].GetProperty("session").GetString());
    }

    [Fact]
    public void Log_RotatesBySize_AndKeepsOnlyTheNewestFiles()
    {
        // Limits small enough that 40 events force many rotations and the removal of old files.
        using var client = Client(maxBytes: 400, kept: 3);
        for (int i = 0; i < 40; i++)
        {
            client.ReportEvent("tick", new EventParameters().Add("i", i));
            client.SendBufferedNow();
        }

        var files = Directory.GetFiles(client.Folder, "events-*.jsonl");
        Assert.Equal(3, files.Length);
        // A file may not pass the limit even by its last line, so the client has to rotate before
        // an append that would not fit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 400));
        var kept = LogLines().Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToList();
        Assert.Equal(39, kept[^1]);
        // What remains must be an unbroken run ending at the newest event. If the oldest kept were
        // 30, the list would have to be exactly 30 to 39.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }

    [Fact]
    public void TornLastLine_FromACrash_DoesNotSwallowTheNextEvent()
    {
        var folder = Path.Combine(dataDir, AnalyticsClient.FolderName);
        Directory.CreateDirectory(folder);
        // The second line has no closing newline, as after a crash in mid-write. An event appended
        // there would join the fragment and both would be unreadable, so the client is expected to
        // start file 000002.
        File.WriteAllText(Path.Combine(folder, "events-000001.jsonl"), "{\"event\":\"whole\"}\n{\"event\":\"cut sh");

        using var client = Client();
        client.ReportEvent("after", new EventParameters());
        client.SendBufferedNow();

        Assert.EndsWith("events-000002.jsonl", client.CurrentLogPath, StringComparison.Ordinal);
        // Reads the new file directly, because LogLines would throw on the torn line in the first
        // one.
        Assert.Contains("\"event\":\"after\"", File.ReadAllText(client.CurrentLogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void UnwritableFolder_KeepsEventsBuffered_AndSaysSo()
    {
        Directory.CreateDirectory(dataDir);
        // A plain file at the folder's path makes creating the folder fail without relying on
        // permissions, which differ between systems and users.
        File.WriteAllText(Path.Combine(dataDir, AnalyticsClient.FolderName), "a file where the folder should be");
        using var client = Client();
        client.ReportEvent("kept", new EventParameters());

        client.SendBufferedNow();

        Assert.Equal(1, client.BufferedCount);
        Assert.Contains(reports, r => r.Contains("events stay in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsHeldWhileTheDiskRefuses_KeepTheNewestInOrder_AndReachTheLogLater()
    {
        Directory.CreateDirectory(dataDir);
        string blocker = Path.Combine(dataDir, AnalyticsClient.FolderName);
        File.WriteAllText(blocker, "a file where the folder should be");
        // Built without the Client helper, which has no parameter for the buffer limit.
        using var client = new AnalyticsClient(new AnalyticsOptions
        {
            DataDirectory = dataDir,
            PostInBackground = false,
            MaxBufferedEvents = 10,
            Report = reports.Add,
        });

        // Lines of very different lengths, some past the held buffer's first size, so it moves and grows.
        for (int i = 1; i <= 30; i++)
        {
            // The padding length follows from the number, so it can be checked later: 1 gives 397,
            // 12 gives 4764 and 13 wraps round to 161.
            client.ReportEvent("e" + i, new EventParameters().Add("n", i).Add("pad", new string('x', (i * 397) % 5000)));
            client.SendBufferedNow();
        }

        // Of 30 events with room for 10, the oldest 20 are dropped and 21 to 30 stay.
        Assert.Equal(10, client.BufferedCount);
        File.Delete(blocker);
        // The same client must recover once the path is free, so the earlier failures may not
        // switch logging off for good.
        client.SendBufferedNow();

        var lines = LogLines();
        Assert.Equal(0, client.BufferedCount);
        Assert.Equal(Enumerable.Range(21, 10), lines.Select(l => l.GetProperty("params").GetProperty("n").GetInt32()));
        // Shows that the text was not cut or mixed up as the buffer moved: event 21 must still
        // have 21 * 397 % 5000 = 3337 characters.
        Assert.All(lines, l => Assert.Equal((l.GetProperty("params").GetProperty("n").GetInt32() * 397) % 5000, l.GetProperty("params").GetProperty("pad").GetString()!.Length));
        Assert.All(lines, l => Assert.True(DateTime.TryParseExact(l.GetProperty("time").GetString(), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", null, System.Globalization.DateTimeStyles.None, out _)));
    }

    [Theory]
    [InlineData("", true, false)]
    [InlineData("https://collector.example.org/v1", true, true)]
    [InlineData("http://127.0.0.1:8080/e", true, true)]
    [InlineData("http://[::1]:8080/e", true, true)]
    [InlineData("http://collector.example.org/v1", false, false)]
    [InlineData("http://10.0.0.1/e", false, false)]
    [InlineData("ftp://127.0.0.1/e", false, false)]
    [InlineData("not a url", false, false)]
    public void Endpoint_AllowsHttpsAndLoopbackHttpOnly(string text, bool accepted, bool hasEndpoint)
    {
        bool ok = AnalyticsEndpoint.TryParse(text, out var endpoint, out var problem);

        Assert.Equal(accepted, ok);
        Assert.Equal(hasEndpoint, endpoint is not null);
        // A problem text is given exactly when the text is refused.
        Assert.Equal(accepted, problem is null);
    }

    [Fact]
    public async Task Upload_PostsEveryEventOnce_InBatches()
    {
        using var collector = new LoopbackCollector();
        using var client = Client(collector.Url, batch: 3);
        for (int i = 0; i < 7; i++)
        {
            client.ReportEvent("e", new EventParameters().Add("i", i));
        }

        client.SendBufferedNow();
        Assert.True(await client.UploadPendingAsync());
        // With nothing left to send, the second call still returns true and must not post anything
        // again.
        Assert.True(await client.UploadPendingAsync());

        var got = collector.Events.Select(e => e.GetProperty("params").GetProperty("i").GetInt32()).Order().ToList();
        Assert.Equal(Enumerable.Range(0, 7), got);
        // Seven events in batches of three need at least three requests: 3, 3 and 1.
        Assert.True(collector.Requests >= 3);
    }

    [Fact]
    public async Task Upload_RetriesFromTheLog_AfterFailures_WithoutDuplicates()
    {
        // The collector turns down the first two requests, which the two unchecked uploads below
        // use up.
        using var collector = new LoopbackCollector { FailNext = 2 };
        using (var client = Client(collector.Url))
        {
            client.ReportEvent("a", new EventParameters());
            client.SendBufferedNow();
            await client.UploadPendingAsync();
            await client.UploadPendingAsync();
            Assert.Empty(collector.Events);

            // Succeeds at once although the retry delay is an hour, so an upload asked for
            // directly does not wait for it.
            Assert.True(await client.UploadPendingAsync());
            client.ReportEvent("b", new EventParameters());
            client.SendBufferedNow();
            Assert.True(await client.UploadPendingAsync());
        }

        // The next launch sends only what is new.
        using (var next = Client(collector.Url))
        {
            next.ReportEvent("c", new EventParameters());
            next.SendBufferedNow();
            Assert.True(await next.UploadPendingAsync());
        }

        // Exactly three events in total means that neither the failed attempts nor the new launch
        // sent one twice.
        Assert.Equal(["a", "b", "c"], collector.Events.Select(e => e.GetProperty("event").GetString()).Order());
        Assert.Contains(reports, r => r.Contains("503", StringComparison.Ordinal));
    }

    [Fact]
    public async Task BackgroundPosting_DeliversASentEvent_WithoutBeingAsked()
    {
        using var collector = new LoopbackCollector();
        using var client = Client(collector.Url, background: true);
        client.ReportEvent("level_start", new EventParameters().Add("level_number", 1));

        client.SendBufferedNow();

        // Polls, since the post happens on its own time. If 20 seconds pass without one, the loop
        // ends and the check below fails instead of hanging.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (collector.Events.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        Assert.Equal("level_start", Assert.Single(collector.Events).GetProperty("event").GetString());
        // Asking for an upload after the background post must find the event already marked as
        // sent.
        Assert.True(await client.UploadPendingAsync());
        Assert.Single(collector.Events);
    }

    [Fact]
    public async Task DamagedLogLineOrCursor_IsReported_AndTheRestStillGoesOut()
    {
        using var collector = new LoopbackCollector();
        using (var client = Client(collector.Url))
        {
            client.ReportEvent("first", new EventParameters());
            client.SendBufferedNow();
            Assert.True(await client.UploadPendingAsync());
            // Written behind the client's back, between two good events, so the upload has to step
            // over it to reach the second.
            File.AppendAllText(client.CurrentLogPath, "not json at all\n");
            client.ReportEvent("second", new EventParameters());
            client.SendBufferedNow();
            Assert.True(await client.UploadPendingAsync());
            // Without a readable cursor the next launch cannot tell what was sent.
            File.WriteAllText(Path.Combine(client.Folder, "upload-cursor.json"), "{ garbage");
        }

        using (var again = Client(collector.Url))
        {
            Assert.True(await again.UploadPendingAsync());
        }

        // The second client starts again from the beginning of the log: damage leads to repeats,
        // not to lost events. The list is not sorted, so order counts too.
        Assert.Equal(["first", "second", "first", "second"], collector.Events.Select(e => e.GetProperty("event").GetString()));
        Assert.Contains(reports, r => r.Contains("damaged line", StringComparison.Ordinal));
        Assert.Contains(reports, r => r.Contains("cursor unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public async Task NextLaunch_SendsWhatAnEarlierOneCouldNot()
    {
        using var collector = new LoopbackCollector();
        // No endpoint is set, so the event reaches the log but is never posted.
        using (var offline = Client())
        {
            offline.ReportEvent("while offline", new EventParameters());
            offline.SendBufferedNow();
        }

        using var online = Client(collector.Url);
        Assert.True(await online.UploadPendingAsync());

        Assert.Equal("while offline", Assert.Single(collector.Events).GetProperty("event").GetString());
    }

    [Fact]
    public async Task SentEvent_SurvivesKillingTheProcess_AndABufferedOneIsNotLogged()
    {
        // The probe must be built into the test's output directory, and dotnet must be on the
        // path. It logs into this test's data directory, passed as its argument.
        string probe = Path.Combine(AppContext.BaseDirectory, "Elemancer.AnalyticsProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dataDir);
        using var child = Process.Start(start)!;
        try
        {
            // The probe prints this line to say its event was sent, so killing it earlier would
            // prove nothing. The wait is capped at 60 seconds.
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.StartsWith("sent ", line, StringComparison.Ordinal);
        }
        finally
        {
            // Killed without a chance to flush or dispose. Waiting for the exit makes sure the
            // process is gone before its log is read, and the finally block keeps a failed check
            // from leaving it running.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        var events = LogLines();
        // Exactly one line: the sent event survived, and nothing that was only buffered reached
        // the log.
        var sent = Assert.Single(events);
        Assert.Equal("probe_sent", sent.GetProperty("event").GetString());
        // The process id ties the line to the child that was killed.
        Assert.Equal(child.Id, sent.GetProperty("params").GetProperty("pid").GetInt32());
    }
}
