namespace Elemancer.Platform.Network;

/// <summary>One echo request in flight. <see cref="IsDone"/> turns true when the host answered; an unanswered or failed ping never completes.</summary>
public class PingRequest
{
    private volatile bool answered;
    private volatile bool finished;

    public PingRequest(string host) => Host = host;

    public string Host { get; }

    /// <summary>True once the host's answer arrived.</summary>
    public bool IsDone => answered;

    /// <summary>True once the request ended either way (answered, timed out or failed).</summary>
    public bool IsFinished => finished;

    /// <summary>Round trip in milliseconds when answered, else -1.</summary>
    public long RoundTripMilliseconds { get; private set; } = -1;

    /// <summary>Why it failed, when it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>Marks the answer (called by the ping service, possibly from another thread).</summary>
    public void Answer(long roundTripMilliseconds)
    {
        RoundTripMilliseconds = roundTripMilliseconds;
        answered = true;
        finished = true;
    }

    public void Fail(string reason)
    {
        Failure = reason;
        finished = true;
    }
}
