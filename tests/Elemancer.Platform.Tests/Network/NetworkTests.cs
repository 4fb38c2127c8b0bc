/*
 * Checks host name validation, ICMP ping and the rule for which addresses the browser opener
 * accepts. The validity tests need no network, and the one real ping goes to the loopback address.
 */
using Elemancer.Platform.Network;

namespace Elemancer.Platform.Tests.Network;

public sealed class NetworkTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("localhost", true)]
    [InlineData("ping.example.org", true)]
    [InlineData("", false)]
    [InlineData(" 127.0.0.1", false)]
    [InlineData("1.2", false)]
    [InlineData("host name", false)]
    [InlineData("evil;rm -rf", false)]
    [InlineData("http://127.0.0.1", false)]
    [InlineData("under_score.example", false)]
    public void HostNames_AcceptAddressesAndNamesOnly(string host, bool valid) => Assert.Equal(valid, HostNames.IsValid(host));

    [Fact]
    public async Task IcmpPing_ToLoopback_IsAnswered()
    {
        var request = new IcmpPingService().Start("127.0.0.1");

        // The answer arrives in the background, so the test polls, and the deadline turns a lost
        // answer into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsFinished && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.True(request.IsDone, request.Failure);
        // Loopback can answer in under a millisecond, so zero is a valid time.
        Assert.True(request.RoundTripMilliseconds >= 0);
    }

    [Fact]
    public void IcmpPing_ToAnInvalidHost_FailsAtOnce_WithoutSending()
    {
        var request = new IcmpPingService().Start("not a host");

        // IsFinished also covers failure, while IsDone means an answer came. A bad name is
        // finished as soon as Start returns, so no waiting is needed.
        Assert.True(request.IsFinished);
        Assert.False(request.IsDone);
        Assert.NotNull(request.Failure);
    }

    /// <summary>
    /// Besides other schemes, a space, a line break or a leading dash makes an address
    /// unacceptable.
    /// </summary>
    [Theory]
    [InlineData("https://elemancer.example.org/privacy", true)]
    [InlineData("http://127.0.0.1:8000/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("", false)]
    public void UrlOpener_OpensOnlyPlainWebAddresses(string url, bool openable) => Assert.Equal(openable, BrowserUrlOpener.IsOpenable(url, out _));

    [Fact]
    public void UrlOpener_RefusesAndReports_WhenTheAddressIsNotHttp()
    {
        var lines = new List<string>();

        Assert.False(new BrowserUrlOpener(lines.Add).Open("file:///etc/passwd"));
        // The refusal is reported through the callback as exactly one line.
        Assert.Single(lines);
    }
}
