namespace Elemancer.Platform.Analytics;

/// <summary>An analytics client for tests: keeps each reported event and notes which were followed by a send.</summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    private readonly List<RecordedEvent> events = [];

    public IReadOnlyList<RecordedEvent> Events => events;

    /// <summary>How many times the buffer was sent.</summary>
    public int Sends { get; private set; }

    public void ReportEvent(string name, EventParameters parameters)
    {
        var copy = new EventParameters();
        foreach (var (key, value) in parameters)
        {
            switch (value.Kind)
            {
                case AnalyticsValueKind.Int:
                    copy.Add(key, value.AsInt());
                    break;
                case AnalyticsValueKind.Bool:
                    copy.Add(key, value.AsBool());
                    break;
                default:
                    copy.Add(key, value.AsString());
                    break;
            }
        }

        events.Add(new RecordedEvent(name, copy, Sends));
    }

    public void SendBufferedNow()
    {
        Sends++;
        foreach (var e in events)
        {
            e.Sent = true;
        }
    }
}
