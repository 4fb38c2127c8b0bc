using System.Net;

namespace Elemancer.Platform.Network;

/// <summary>Checks text meant as a host to ping: an IP address or a DNS name, nothing else.</summary>
public static class HostNames
{
    /// <summary>True for an IPv4/IPv6 address or a well-formed host name.</summary>
    public static bool IsValid(string? host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Length > 253 || host.Trim() != host)
        {
            return false;
        }

        if (IPAddress.TryParse(host, out _))
        {
            // TryParse also takes "1" or "1.2"; only full dotted quads or IPv6 count.
            return host.Contains(':', StringComparison.Ordinal) || host.Split('.').Length == 4;
        }

        return Uri.CheckHostName(host) == UriHostNameType.Dns && !host.Contains('_', StringComparison.Ordinal);
    }
}
