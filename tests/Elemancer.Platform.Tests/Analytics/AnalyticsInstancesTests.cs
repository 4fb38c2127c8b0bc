/*
 * Runs analytics clients against loopback HTTP collectors over one temporary data folder, to check
 * how an upload treats redirects and how clients alive at the same time divide that folder. A test
 * reports events, calls SendBufferedNow, then UploadPendingAsync, and compares what the collector
 * kept. The first client alive takes the root folder and one built beside it gets another, so the
 * order in which clients are created and disposed decides what each test proves.
 */
using Elemancer.Platform.Analytics;

namespace Elemancer.Platform.Tests.Analytics;

/// <summary>Redirects, and two copies of the game sharing one data folder.</summary>
public sealed class AnalyticsInstancesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "elemancer-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> reports = [];

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string Root => Path.Combine(dataDir, AnalyticsClient.FolderName);

    /// <summary>
    /// With background posting off, an upload happens when a test asks for it, which keeps request
    /// counts exact. A null endpoint makes a client that only takes part in sharing the folder.
    /// </summary>
    private AnalyticsClient Client(Uri? endpoint = null, HttpMessageHandler? handler = null) => new(new AnalyticsOptions
    {
        PostInBackground = false,
        DataDirectory = dataDir,
        Endpoint = endpoint,
        FirstRetryDelay = TimeSpan.FromHours(1),
        Report = reports.Add,
        HttpHandler = handler,
    });

    /// <summary>
    /// The bool picks a caller-supplied HttpClientHandler, which follows redirects by default, so
    /// those rows show the client refuses them even then.
    /// </summary>
    public static TheoryData<int, bool> Redirects() => new()
    {
        { 307, false },
        { 302, false },
        { 301, false },
        { 308, false },
        { 307, true },
        { 302, true },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task Redirect_IsAFailureToRetry_AndNothingReachesItsTarget(int status, bool ownHandler)
    {
        using var elsewhere = new LoopbackCollector();
        using var endpoint = new LoopbackCollector { RedirectStatus = status, RedirectTo = elsewhere.Url };
        using var handler = ownHandler ? new HttpClientHandler() : null;
        using var client = Client(endpoint.Url, handler);
        client.ReportEvent("level_finish", new EventParameters().Add("level_number", 3));
        client.SendBufferedNow();

        Assert.False(await client.UploadPendingAsync());
        Assert.False(await client.UploadPendingAsync());

        Assert.Equal(0, elsewhere.Requests);
        Assert.Empty(endpoint.Events);
        client.SendBufferedNow();
        Assert.Contains(reports, r => r.Contains($"redirected ({status})", StringComparison.Ordinal));

        // Zero makes the collector accept again. The single event that arrives shows two refused
        // uploads neither lost nor doubled it.
        endpoint.RedirectStatus = 0;
        Assert.True(await client.UploadPendingAsync());
        Assert.Equal("level_finish", Assert.Single(endpoint.Events).GetProperty("event").GetString());
    }

    [Fact]
    public async Task TwoCopiesAtOnce_EachPostFromTheirOwnCursor_AndEveryEventArrivesOnce()
    {
        using var collector = new LoopbackCollector();
        using var first = Client(collector.Url);
        using var second = Client(collector.Url);
        Assert.Equal(Root, first.Folder);
        Assert.NotEqual(first.Folder, second.Folder);
        Assert.StartsWith(Root, second.Folder, StringComparison.Ordinal);

        // Uploads alternate between the copies on each pass, so a cursor shared by both would skip
        // or resend events.
        for (int i = 0; i < 5; i++)
        {
            first.ReportEvent("first", new EventParameters().Add("i", i));
            second.ReportEvent("second", new EventParameters().Add("i", i));
            first.SendBufferedNow();
            second.SendBufferedNow();
            Assert.True(await second.UploadPendingAsync());
            Assert.True(await first.UploadPendingAsync());
        }

        // Sorting drops arrival order from the comparison but keeps duplicates, so a resend fails
        // the test as surely as a loss.
        var got = collector.Events.Select(e => $"{e.GetProperty("event").GetString()}{e.GetProperty("params").GetProperty("i").GetInt32()}").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"first{i}").Concat(Enumerable.Range(0, 5).Select(i => $"second{i}")).Order(StringComparer.Ordinal), got);
    }

    [Fact]
    public async Task WhatAnEndedCopyLeftUnsent_IsFoldedIntoTheMainLog_AndSentByTheNextOwner()
    {
        using var collector = new LoopbackCollector();
        string secondFolder;
        using (var first = Client())
        {
            using (var second = Client(collector.Url))
            {
                secondFolder = second.Folder;
                second.ReportEvent("sent", new EventParameters());
                second.SendBufferedNow();
                Assert.True(await second.UploadPendingAsync());
                second.ReportEvent("left", new EventParameters());
                second.SendBufferedNow();

                // A copy still running keeps its folder.
                using var third = Client();
                Assert.True(Directory.Exists(secondFolder));
            }

            // The ended copy's folder stays while the first client still holds the main log.
            Assert.True(Directory.Exists(secondFolder));
        }

        using var owner = Client(collector.Url);
        // Folding happens while the new owner is constructed, before it uploads anything.
        Assert.False(Directory.Exists(secondFolder));
        Assert.True(await owner.UploadPendingAsync());

        Assert.Equal(["left", "sent"], collector.Events.Select(e => e.GetProperty("event").GetString()).Order(StringComparer.Ordinal));
        var left = collector.Events.Single(e => e.GetProperty("event").GetString() == "left");
        // A folded event keeps the session it was reported in, and its number there: "sent" was 1,
        // so "left" is 2.
        Assert.NotEqual(owner.SessionId, left.GetProperty("session").GetString());
        Assert.Equal(2, left.GetProperty("seq").GetInt32());
    }
}
