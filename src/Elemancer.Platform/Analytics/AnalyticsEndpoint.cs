using System.Net;

namespace Elemancer.Platform.Analytics;

/// <summary>
/// Checks an analytics endpoint taken from stored settings: https anywhere, plain http only to this
/// machine (a loopback address written as such), nothing else. An empty setting means no endpoint.
/// </summary>
public static class AnalyticsEndpoint
{
    /// <summary>Stored-settings key holding the endpoint URL; missing or empty keeps every event on this machine.</summary>
    public const string SettingsKey = "AnalyticsEndpoint";

    /// <summary>True when <paramref name="text"/> is usable; <paramref name="endpoint"/> is null for an empty setting.</summary>
    public static bool TryParse(string? text, out Uri? endpoint, out string? problem)
    {
        endpoint = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            problem = $"analytics endpoint \"{text}\" is not an absolute URL";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            endpoint = uri;
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (IPAddress.TryParse(uri.IdnHost, out var address) && IPAddress.IsLoopback(address))
            {
                endpoint = uri;
                return true;
            }

            problem = $"analytics endpoint \"{text}\" uses plain http to another machine; use https (http is only for 127.0.0.1 or ::1)";
            return false;
        }

        problem = $"analytics endpoint \"{text}\" is not an http or https URL";
        return false;
    }
}
