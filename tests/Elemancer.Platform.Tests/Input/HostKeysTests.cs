/*
 * Checks the keys a host reports to an engine: number keys outside 1 to 9 are dropped without an
 * error, and pause listeners hear changes rather than calls.
 */
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Input;

namespace Elemancer.Platform.Tests.Input;

public sealed class HostKeysTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(0, false)]
    [InlineData(10, false)]
    public void NumberKey_ReachesListeners_OnlyFromOneToNine(int key, bool heard)
    {
        using var host = new HeadlessHost();
        var keys = HostKeys.Of(host.Engine);
        var got = new List<int>();
        keys.NumberKeyPressed += got.Add;

        keys.ReportNumberKey(key);

        Assert.Equal(heard ? [key] : [], got);
        // Asking again for the same engine gives the same object, so reporter and listeners share
        // one state.
        Assert.Same(keys, HostKeys.Of(host.Engine));
    }

    [Fact]
    public void Pause_IsReportedOncePerChange()
    {
        using var host = new HeadlessHost();
        var keys = HostKeys.Of(host.Engine);
        var changes = new List<bool>();
        keys.PauseChanged += changes.Add;

        keys.SetPaused(true);
        keys.SetPaused(true);
        keys.SetPaused(false);

        // Three calls make two changes, because the second SetPaused(true) repeats the current
        // state.
        Assert.Equal([true, false], changes);
        Assert.False(keys.Paused);
    }
}
