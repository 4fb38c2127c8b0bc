namespace Elemancer.Platform.Analytics;

/// <summary>An event kept by <see cref="RecordingAnalyticsClient"/>.</summary>
public sealed class RecordedEvent(string name, EventParameters parameters, int sendsBefore)
{
    public string Name { get; } = name;

    public EventParameters Parameters { get; } = parameters;

    /// <summary>Sends made before it was reported.</summary>
    public int SendsBefore { get; } = sendsBefore;

    /// <summary>Whether the buffer has been sent since it was reported.</summary>
    public bool Sent { get; internal set; }
}
