namespace Elemancer.Platform.Analytics;

/// <summary>Where and how an <see cref="AnalyticsClient"/> keeps and sends its events.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>The user's data folder; the event log lives in its "analytics" folder.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where batches are posted (checked with <see cref="AnalyticsEndpoint"/>); null keeps everything local.</summary>
    public Uri? Endpoint { get; init; }

    /// <summary>A log file longer than this is closed and a new one begun.</summary>
    public long MaxLogBytes { get; init; } = 1 << 20;

    /// <summary>Log files kept, the current one included; older ones are deleted.</summary>
    public int KeptLogFiles { get; init; } = 5;

    /// <summary>Post on a background task after each send and at start; off, posting happens only through <see cref="AnalyticsClient.UploadPendingAsync"/>.</summary>
    public bool PostInBackground { get; init; } = true;

    /// <summary>Most events in one posted batch.</summary>
    public int BatchSize { get; init; } = 200;

    /// <summary>Most events held in memory when the disk refuses them; the oldest go first beyond it.</summary>
    public int MaxBufferedEvents { get; init; } = 10_000;

    /// <summary>Wait before the first retry of a failed post; it doubles with each failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Stamps event times (tests pass a fixed clock).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Lines about failures go here (the engine's log, or standard error when null).</summary>
    public Action<string>? Report { get; init; }

    /// <summary>The HTTP stack; null builds a plain one.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}
