namespace Elemancer.Platform.Network;

/// <summary>
/// The URL opener of runs where nobody sits at the window (tests, bots, screenshots): it checks the address as
/// the browser opener does, opens nothing and says so, so a scripted click never starts a browser.
/// </summary>
public sealed class NoBrowserUrlOpener : IUrlOpener
{
    private readonly Action<string>? report;

    public NoBrowserUrlOpener(Action<string>? report = null) => this.report = report;

    public bool Open(string url)
    {
        report?.Invoke(BrowserUrlOpener.IsOpenable(url, out var uri)
            ? $"not opening {uri!.AbsoluteUri}: this run opens no browser"
            : $"not opening \"{url}\": only http and https addresses are opened");
        return false;
    }
}
