using System.Diagnostics;

namespace Elemancer.Platform.Network;

/// <summary>
/// Opens http and https addresses with the system's browser launcher, started directly with the address as
/// its one argument: no shell sees the text, so nothing in it can run as a command.
/// </summary>
public sealed class BrowserUrlOpener : IUrlOpener
{
    private readonly Action<string>? report;

    public BrowserUrlOpener(Action<string>? report = null) => this.report = report;

    /// <summary>True for an absolute http or https URL with a host and no spaces or control characters.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > 2048)
        {
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            report?.Invoke($"not opening \"{url}\": only http and https addresses are opened");
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }

        start.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            report?.Invoke($"could not open a browser for {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
