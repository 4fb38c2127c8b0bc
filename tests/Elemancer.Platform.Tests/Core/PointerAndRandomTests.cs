/*
 * Covers two inputs that games read each frame. The pointer tests feed in presses and releases
 * between steps and check what each following frame sees, since reports take effect only when the
 * host steps. The random tests check the bounds of both Range overloads and that a seed fixes the
 * sequence.
 */
using System.Numerics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Randomness;

namespace Elemancer.Platform.Tests.Core;

public sealed class PointerAndRandomTests
{
    [Fact]
    public void Pointer_TapWithinOneFrame_GivesADownFrameThenAnUpFrame()
    {
        using var host = new HeadlessHost();
        var pointer = host.Engine.Pointer;
        pointer.Press(new Vector2(10, 20));
        // Both reports arrive before a step, so the release is held over to the next frame;
        // otherwise a quick tap would never be seen as held.
        pointer.Release(new Vector2(12, 20));
        host.Step();
        Assert.True(pointer.WentDown);
        Assert.True(pointer.IsHeld);
        Assert.False(pointer.WentUp);
        Assert.Equal(new Vector2(10, 20), pointer.Position);
        host.Step();
        Assert.True(pointer.WentUp);
        Assert.False(pointer.WentDown);
        Assert.Equal(new Vector2(12, 20), pointer.Position);
        host.Step();
        Assert.False(pointer.WentUp || pointer.WentDown || pointer.IsHeld);
    }

    [Fact]
    public void Pointer_StrayReleaseAndDoublePress_AreHarmless()
    {
        using var host = new HeadlessHost();
        var pointer = host.Engine.Pointer;
        // With no press before it, a release leaves no trace in the next frame.
        pointer.Release(Vector2.Zero);
        host.Step();
        Assert.False(pointer.WentUp || pointer.IsHeld);

        pointer.Report(down: true, new Vector2(5, 5));
        // A second press while the pointer is down only moves it to (6, 5) and does not count as a
        // new press.
        pointer.Report(down: true, new Vector2(6, 5));
        host.Step();
        Assert.True(pointer.WentDown);
        host.Step();
        Assert.True(pointer.IsHeld);
        Assert.False(pointer.WentDown);
        Assert.Equal(new Vector2(6, 5), pointer.Position);
    }

    [Fact]
    public void RandomRanges_HonourTheirBounds()
    {
        var random = new RandomSource(42);
        bool sawUpper = false, sawLower = false;
        for (int i = 0; i < 20000; i++)
        {
            // The upper bound is exclusive for integers, so 0 to 3 yields 0, 1 or 2. The flags
            // check that both ends really occur.
            int n = random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            sawLower |= n == 0;
            sawUpper |= n == 2;
            float f = random.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.True(sawLower && sawUpper);
        // An empty range returns its bound and does not throw.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void RandomSource_RepeatsForTheSameSeed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }

        // Seeding again after a hundred draws starts the sequence over, so the next value matches
        // that of a new source.
        a.Seed(7);
        Assert.Equal(new RandomSource(7).Value, a.Value);
    }
}
