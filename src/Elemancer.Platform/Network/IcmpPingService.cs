using System.Net.NetworkInformation;

namespace Elemancer.Platform.Network;

/// <summary>
/// Real ICMP echo through .NET's ping facility. The request runs in the background and its outcome is
/// only ever read by polling the <see cref="PingRequest"/>; nothing is cancelled, a late answer to an old
/// request just lands in that request.
/// </summary>
public sealed class IcmpPingService : IPingService
{
    /// <summary>How long the system waits for the echo before it gives up on it.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    public PingRequest Start(string host)
    {
        var request = new PingRequest(host);
        if (!HostNames.IsValid(host))
        {
            request.Fail($"\"{host}\" is not an address or host name");
            return request;
        }

        _ = Run(request, (int)Timeout.TotalMilliseconds);
        return request;
    }

    private static async Task Run(PingRequest request, int timeoutMs)
    {
        using var ping = new Ping();
        try
        {
            var reply = await ping.SendPingAsync(request.Host, timeoutMs).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success)
            {
                request.Answer(reply.RoundtripTime);
            }
            else
            {
                request.Fail(reply.Status.ToString());
            }
        }
        catch (PingException ex)
        {
            request.Fail(ex.InnerException?.Message ?? ex.Message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.Net.Sockets.SocketException)
        {
            request.Fail(ex.Message);
        }
    }
}
