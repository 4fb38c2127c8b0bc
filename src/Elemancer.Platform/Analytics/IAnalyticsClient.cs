namespace Elemancer.Platform.Analytics;

/// <summary>The analytics service as the game sees it: report named events, and push the buffered ones out now.</summary>
public interface IAnalyticsClient
{
    /// <summary>Buffers an event; its parameters are copied, so the caller may reuse them.</summary>
    void ReportEvent(string name, EventParameters parameters);

    /// <summary>Makes every buffered event durable at once (and sends it on, where an endpoint is set).</summary>
    void SendBufferedNow();
}
