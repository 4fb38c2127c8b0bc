/*
 * Steps a HeadlessHost whose frame lasts 1/fps and checks that work due on a whole second happens
 * in that frame and not one earlier. The host tests capture the objects they need from the scene
 * builder, step to one frame short of the due time, assert that nothing has happened, then take
 * the deciding step. Delayed calls, routines, timed destroys, animation clip events and particle
 * bursts are covered this way. The last test does the same sum by hand, with a float countdown and
 * GameClock.RanOut.
 */
using System.Collections;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Tests.Animation;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Tests.Core;

/// <summary>
/// Whatever is due at a time the frames reach must run in the frame that reaches it, at every common frame
/// rate, although frame lengths like 1/50 s are not exact in binary and add up a hair short.
/// </summary>
public sealed class DueTimeTests
{
    /// <summary>
    /// Pairs twelve frame rates with one and three seconds, 24 cases in all; the longer wait gives
    /// rounding more frames to build up.
    /// </summary>
    public static TheoryData<int, int> RatesAndSeconds()
    {
        var data = new TheoryData<int, int>();
        foreach (int fps in new[] { 24, 25, 30, 50, 60, 75, 90, 100, 120, 144, 165, 240 })
        {
            foreach (int seconds in new[] { 1, 3 })
            {
                data.Add(fps, seconds);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RatesAndSeconds))]
    public void DelayedCallsRoutinesAndTimedDestroys_RunInTheFrameThatReachesThem(int fps, int seconds)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / fps);
        Probe? probe = null;
        SceneObject? doomed = null;
        host.AddScene(0, "s", _ =>
        {
            probe = new SceneObject("p").Add<Probe>();
            doomed = new SceneObject("doomed");
        });
        host.LoadScene(0);
        // Seven frames pass first, so the delays are counted from a clock that is already running
        // and not from zero.
        host.Step(7);
        var seen = new List<string>();
        probe!.CallLater(nameof(Probe.Ping), seconds);
        probe.StartRoutine(WaitThenNote(Wait.Seconds(seconds), "game", seen));
        probe.StartRoutine(WaitThenNote(Wait.RealSeconds(seconds), "real", seen));
        doomed!.Destroy(seconds);

        // At 50 frames a second and 3 seconds this takes 149 steps, after which nothing may have
        // run; the single step below is the 150th.
        host.Step((fps * seconds) - 1);
        Assert.DoesNotContain("probe.ping", probe.Journal);
        Assert.Empty(seen);
        Assert.False(doomed.IsDestroyed);

        host.Step();
        Assert.Contains("probe.ping", probe.Journal);
        // Sorted before comparing, so the result does not depend on which of the two routines
        // resumes first.
        Assert.Equal(["game", "real"], seen.Order(StringComparer.Ordinal));
        Assert.True(doomed.IsDestroyed, "the timed destroy should have run");
    }

    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(144)]
    public void ClipEventsAtWholeSeconds_FireInTheFrameThatReachesThem(int fps)
    {
        // The second event sits exactly on the clip's end, so it must fire although the clip
        // finishes there.
        var clip = new AnimationClip("Long", 2f).AddEvent(1f, "Shoot").AddEvent(2f, "Shoot");
        var graph = new AnimationStateGraph();
        graph.AddState("Long", clip);
        using var host = new HeadlessHost(frameSeconds: 1f / fps);
        AnimationStateMachine? built = null;
        host.AddScene(0, "rig", _ => built = MageRig.Build(graph));
        host.LoadScene(0);
        var machine = built!;

        host.Step(fps - 1);
        Assert.Equal(0, machine.Receiver().Shots);
        host.Step();
        Assert.Equal(1, machine.Receiver().Shots);
        host.Step(fps - 1);
        Assert.Equal(1, machine.Receiver().Shots);
        host.Step();
        Assert.Equal(2, machine.Receiver().Shots);
        // Another second past the end must add no shot: the finished clip does not fire its events
        // again.
        host.Step(fps);
        Assert.Equal(2, machine.Receiver().Shots);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(144)]
    public void ParticleBurstAtAWholeSecond_ComesOutInTheFrameThatReachesIt(int fps)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / fps);
        ParticleSystem? system = null;
        host.AddScene(0, "s", _ =>
        {
            system = new SceneObject("burst").Add<ParticleSystem>();
            system.Duration = 3f;
            system.Looping = false;
            // With no steady emission and a lifetime of 10 seconds, the burst alone decides the
            // particle count, and none expires before the assertion.
            system.RateOverTime = 0f;
            system.StartLifetime = ValueRange.Constant(10f);
            system.Bursts = [new ParticleBurst(1f, 5)];
            system.PlaysOnStart = true;
        });
        host.LoadScene(0);

        host.Step(fps - 1);
        Assert.Equal(0, system!.ParticleCount);
        host.Step();
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void CountdownInAFloat_RunsOutAfterWholeSecondsOfFiftiethFrames()
    {
        // After 49 subtractions about 0.02 is left, which is still time to run. The 50th leaves
        // zero give or take a rounding error, and RanOut has to accept that.
        float timer = 1f;
        for (int i = 0; i < 49; i++)
        {
            timer -= 1f / 50f;
        }

        Assert.False(GameClock.RanOut(timer));
        timer -= 1f / 50f;
        Assert.True(GameClock.RanOut(timer));
    }

    /// <summary>
    /// The note is written only once the scheduler resumes the routine after its wait, so an entry
    /// in the list shows that the wait has ended.
    /// </summary>
    private static IEnumerator WaitThenNote(Wait wait, string note, List<string> seen)
    {
        yield return wait;
        seen.Add(note);
    }
}
