/*
 * Checks delayed calls, repeating calls, routines and timed destruction by stepping a HeadlessHost
 * a known number of frames. With frames of 0.1 seconds, a test picks step counts that fall clearly
 * before and after a due time, then reads a probe's journal, a counter or a label list. Several
 * tests also require that the engine's pending or running count returns to zero, and two that
 * reused entries and records make repeated work allocate nothing.
 */
using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Tests.Core;

public sealed class SchedulingTests
{
    private sealed class Counter : Component
    {
        public int Pings { get; set; }

        public void Ping() => Pings++;
    }

    /// <summary>
    /// Steps once and clears the journal, so that entries from creation and the first frame do not
    /// mix with those a test causes. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Start(float frameSeconds = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        Probe? probe = null;
        host.AddScene(0, "s", _ => probe = new SceneObject("p").Add<Probe>());
        host.LoadScene(0);
        host.Step();
        probe!.Journal.Clear();
        return (host, probe);
    }

    [Fact]
    public void DelayedCall_RunsOnceItsGameTimeHasPassed()
    {
        var (host, probe) = Start();
        using var _ = host;
        probe.CallLater(nameof(Probe.Ping), 1.0f);
        // Nine frames make 0.9 seconds, short of the 1.0 asked for; two more make 1.1, which
        // leaves room for rounding in the summed time.
        host.Step(9);
        Assert.DoesNotContain("probe.ping", probe.Journal);
        host.Step(2);
        Assert.Single(probe.Journal, "probe.ping");
        host.Step(20);
        Assert.Single(probe.Journal, "probe.ping");
    }

    [Fact]
    public void CancelledDelayedCall_NeverRuns()
    {
        var (host, probe) = Start();
        using var _ = host;
        probe.CallLater(nameof(Probe.Ping), 0.5f);
        Assert.True(probe.IsCallPending(nameof(Probe.Ping)));
        probe.CancelCall(nameof(Probe.Ping));
        Assert.False(probe.IsCallPending(nameof(Probe.Ping)));
        host.Step(20);
        Assert.DoesNotContain("probe.ping", probe.Journal);
        Assert.Equal(0, host.Engine.DelayedCalls.PendingCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DelayedCall_OnADestroyedComponent_NeverRuns(bool destroyWholeObject)
    {
        var (host, probe) = Start();
        using var _ = host;
        probe.CallLater(nameof(Probe.Ping), 0.5f);
        if (destroyWholeObject)
        {
            probe.SceneObject.Destroy();
        }
        else
        {
            probe.Destroy();
        }

        host.Step(20);
        Assert.DoesNotContain("probe.ping", probe.Journal);
        Assert.Contains("probe.destroyed", probe.Journal);
        Assert.Equal(0, host.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void DelayedCall_ToAMissingOperation_IsLoggedOnce()
    {
        var (host, probe) = Start();
        using var _ = host;
        probe.CallLater("NoSuchThing", 0f);
        // The same missing name is asked for twice, yet one log entry is expected, so a repeated
        // mistake does not flood the log.
        probe.CallLater("NoSuchThing", 0f);
        host.Step();
        Assert.Single(host.Log.Entries, e => e.Message.Contains("NoSuchThing", StringComparison.Ordinal));
    }

    [Fact]
    public void RepeatingCall_RunsEveryInterval_UntilCancelled()
    {
        var (host, probe) = Start();
        using var _ = host;
        probe.CallRepeating(nameof(Probe.Ping), 0.25f, 0.5f);
        // Due at 0.25, 0.75, 1.25 and 1.75 seconds; twenty frames end at 2.0, before the fifth at
        // 2.25.
        host.Step(20);
        Assert.Equal(4, probe.Journal.Count(j => j == "probe.ping"));
        probe.CancelCall(nameof(Probe.Ping));
        host.Step(20);
        Assert.Equal(4, probe.Journal.Count(j => j == "probe.ping"));
    }

    [Fact]
    public void CallsMadeAfterOthersEnded_RunAsTheirOwn_AndAllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        Counter? first = null;
        Counter? second = null;
        host.AddScene(0, "s", _ =>
        {
            first = new SceneObject("first").Add<Counter>();
            second = new SceneObject("second").Add<Counter>();
        });
        host.LoadScene(0);
        host.Step();

        // A repeating call, a cancelled one and a finished one leave entries behind for the calls made later.
        first!.CallRepeating(nameof(Counter.Ping), 0f, 0.1f);
        first.CallLater(nameof(Counter.Ping), 5f);
        second!.CallLater(nameof(Counter.Ping), 0.1f);
        host.Step(3);
        first.CancelAllCalls();
        host.Step();
        first.Pings = 0;
        second.Pings = 0;

        second.CallLater(nameof(Counter.Ping), 0.45f);
        second.CallLater(nameof(Counter.Ping), 0.95f);
        // Four frames reach 0.4 seconds, just short of 0.45. A reused entry that kept its old due
        // time, interval or target would ping early, too often or on first.
        host.Step(4);
        Assert.Equal(0, second.Pings);
        host.Step(16);
        Assert.Equal(0, first.Pings);
        Assert.Equal(2, second.Pings);
        Assert.Equal(0, host.Engine.DelayedCalls.PendingCount);

        // Past the runtime's own first calls and tiering of the paths involved.
        for (int i = 0; i < 40; i++)
        {
            // Half a frame of delay falls due within the next step, so each round makes one call
            // and uses it up.
            second.CallLater(nameof(Counter.Ping), 0.05f);
            host.Step();
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                second.CallLater(nameof(Counter.Ping), 0.05f);
                host.Step();
            }
        });

        Assert.Equal(0, allocated);
        // 2 from the timed pair, 40 from warming up and 3 times 20 from the measured runs make
        // 102.
        Assert.Equal(102, second.Pings);
        Assert.Equal(0, first.Pings);
    }

    [Fact]
    public void Routine_WaitsGameSecondsScaled_AndRealSecondsUnscaled()
    {
        var (host, probe) = Start();
        using var _ = host;
        host.Engine.Time.TimeScale = 0.5f;
        var log = new List<string>();
        probe.StartRoutine(Waiter(Wait.Seconds(1f), "game", log));
        probe.StartRoutine(Waiter(Wait.RealSeconds(1f), "real", log));
        // Eleven frames are 1.1 real seconds but 0.55 game seconds at half scale; after ten more
        // the game clock stands at 1.05.
        host.Step(11);
        Assert.Equal(["real"], log);
        host.Step(10);
        Assert.Equal(["real", "game"], log);
    }

    [Fact]
    public void Routine_StopsWhenItsObjectIsDeactivated_OrItsComponentDestroyed()
    {
        var (host, probe) = Start();
        using var _ = host;
        var log = new List<string>();
        var routine = probe.StartRoutine(Ticker(log));
        host.Step(3);
        int ticks = log.Count;
        Assert.True(ticks >= 3);
        probe.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(ticks, log.Count);
        Assert.True(routine.IsDone);

        // Reactivating does not bring the stopped routine back, or the count below would include
        // its ticks too.
        probe.SceneObject.SetActive(true);
        probe.StartRoutine(Ticker(log));
        probe.Destroy();
        host.Step(3);
        // Destruction waits for the end of the frame, so the new routine ticks once more in it.
        Assert.Equal(ticks + 2, log.Count);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Routine_YieldingAnotherRoutine_WaitsForItsEnd()
    {
        var (host, probe) = Start();
        using var _ = host;
        var log = new List<string>();
        probe.StartRoutine(Outer(log));
        host.Step(30);
        Assert.Equal(["outer-start", "inner", "outer-end"], log);

        IEnumerator Outer(List<string> l)
        {
            l.Add("outer-start");
            // Yields the bare enumerator, with no StartRoutine call, and resumes only when Inner
            // has run to its end.
            yield return Inner(l);
            l.Add("outer-end");
        }

        static IEnumerator Inner(List<string> l)
        {
            yield return Wait.Seconds(0.3f);
            l.Add("inner");
        }
    }

    [Fact]
    public void AHandleKeptPastItsRoutine_StopsNothing_AndIsNoLongerWaitedOn_WhenALaterRoutineTakesItsRecord()
    {
        var (host, probe) = Start();
        using var _ = host;
        var log = new List<string>();
        var ended = probe.StartRoutine(Waiter(Wait.Seconds(0.1f), "first", log));
        host.Step(3);
        Assert.True(ended.IsDone);

        // The next routines take up the ended one's record.
        var ticker = probe.StartRoutine(Ticker(log));
        // The awaited handle is stale while its record may serve the ticker, which has no end, so
        // waiting on the record rather than the handle could never finish.
        probe.StartRoutine(AwaitThen(ended, "after first", log));
        host.Step();
        Assert.Contains("after first", log);
        Assert.True(ended.IsDone);
        Assert.False(ticker.IsDone);
        Assert.NotEqual(ended, ticker);

        // A stop through the stale handle must leave the ticker alone, which the two further ticks
        // below prove.
        probe.StopRoutine(ended);
        int ticks = log.Count(l => l == "tick");
        host.Step(2);
        Assert.Equal(ticks + 2, log.Count(l => l == "tick"));

        probe.StopRoutine(ticker);
        host.Step(2);
        Assert.True(ticker.IsDone);
        Assert.Equal(ticks + 2, log.Count(l => l == "tick"));
        Assert.Equal(0, host.Engine.Routines.RunningCount);

        static IEnumerator AwaitThen(Routine other, string label, List<string> l)
        {
            yield return other;
            l.Add(label);
        }
    }

    /// <summary>A body that can be run again: waits a frame a given number of times.</summary>
    private sealed class Frames(int count) : IEnumerator
    {
        private readonly int frames = count;
        private int left = count;

        public object? Current => null;

        public int Runs { get; private set; }

        public bool MoveNext()
        {
            // A count of 2 gives true, true, then false and one more run; a count of 0 ends on the
            // first call.
            if (left-- > 0)
            {
                return true;
            }

            Runs++;
            return false;
        }

        /// <summary>
        /// Needed before each reuse, since a finished body has left below zero.
        /// </summary>
        public void Reset() => left = frames;
    }

    [Fact]
    public void StartingRoutines_AllocatesNothingOnceWarm_TheirRecordsAreReused()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        Counter? owner = null;
        host.AddScene(0, "s", _ => owner = new SceneObject("owner").Add<Counter>());
        host.LoadScene(0);
        // The same body objects serve each round, because calling an iterator method would
        // allocate a new enumerator and spoil the measurement.
        var bodies = new[] { new Frames(2), new Frames(3), new Frames(0) };

        void Round()
        {
            foreach (var body in bodies)
            {
                body.Reset();
                owner!.StartRoutine(body);
            }

            // Five frames outlast the longest body, which waits three, so all have ended before
            // the next round resets them.
            host.Step(5);
        }

        for (int i = 0; i < 40; i++)
        {
            Round();
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Round();
            }
        });

        Assert.Equal(0, allocated);
        // 40 warm-up rounds and 3 times 20 measured ones make 100.
        Assert.All(bodies, b => Assert.Equal(100, b.Runs));
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void TimedDestroy_HappensAfterItsDelay()
    {
        var (host, probe) = Start();
        using var _ = host;
        var obj = probe.SceneObject;
        obj.Destroy(1f);
        host.Step(9);
        Assert.True(obj.Exists());
        host.Step(2);
        Assert.False(obj.Exists());
        // The variable still holds the object; the type's own equality makes a destroyed one
        // compare equal to null.
        Assert.True(obj == null);
    }

    private static IEnumerator Waiter(Wait wait, string label, List<string> log)
    {
        yield return wait;
        log.Add(label);
    }

    /// <summary>
    /// Runs until stopped from outside. It ticks once inside StartRoutine, before its first yield,
    /// and once in each frame that resumes it.
    /// </summary>
    private static IEnumerator Ticker(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }
}
