/*
 * Checks which listeners a WiredEvent raise calls, what rewiring costs in heap memory, and whether
 * a removed listener stays reachable. Journals and a running sum show who ran and in what order.
 * The allocation tests raise once before measuring, so first-time storage is already in place, and
 * then take the least of three runs.
 */
using Elemancer.Platform.Events;

namespace Elemancer.Platform.Tests.Events;

public sealed class WiredEventRaiseTests
{
    [Fact]
    public void ARaise_CallsTheListenersWiredWhenItBegan_EvenWhenOneRewiresAndRaisesAgain()
    {
        var raised = new WiredEvent();
        var journal = new List<string>();
        bool rewired = false;
        void Second() => journal.Add("second");
        void Third() => journal.Add("third");
        void Fourth() => journal.Add("fourth");
        void First()
        {
            journal.Add("first");
            if (!rewired)
            {
                // As many listeners as before, so the new set could be written over the one being walked.
                rewired = true;
                // The outer raise is still walking First and Second here, while the inner raise
                // below must already see Third and Fourth.
                raised.RemoveAllListeners();
                raised.AddListener(Third);
                raised.AddListener(Fourth);
                raised.Invoke();
            }
        }

        raised.AddListener(First);
        raised.AddListener(Second);
        raised.Invoke();

        // First writes its line, its nested raise writes third and fourth, and then the outer
        // raise goes on to Second although Second has been removed.
        Assert.Equal(["first", "third", "fourth", "second"], journal);
        journal.Clear();
        raised.Invoke();
        Assert.Equal(["third", "fourth"], journal);
    }

    [Fact]
    public void WiringTheSameNumberOfListenersAgain_AndRaising_AllocatesNothing()
    {
        var raised = new WiredEvent<int>();
        int sum = 0;
        Action<int> add = v => sum += v;
        Action<int> twice = v => sum += 2 * v;
        raised.AddListener(add);
        raised.AddListener(twice);
        raised.Invoke(1);

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 10; i++)
            {
                raised.RemoveAllListeners();
                raised.AddListener(twice);
                raised.AddListener(add);
                raised.Invoke(1);
            }
        });

        Assert.Equal(0, allocated);
        // One warming raise and 3 runs of 10 make 31 raises, and with v = 1 each adds 1 + 2 = 3,
        // so the sum is 93.
        Assert.Equal(3 * 31, sum);
    }

    [Fact]
    public void AListenerComingAndGoingBetweenRaises_AllocatesNothing_AndOnlyTheWiredOnesRun()
    {
        var raised = new WiredEvent();
        // Room for 128 entries covers the 90 written while measuring, so the journal's own growth
        // cannot count as the event's.
        var journal = new List<string>(128);
        Action stay = () => journal.Add("stay");
        Action visit = () => journal.Add("visit");
        raised.AddListener(stay);
        raised.AddListener(visit);
        raised.Invoke();
        journal.Clear();

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 10; i++)
            {
                raised.RemoveListener(visit);
                raised.Invoke();
                raised.AddListener(visit);
                raised.Invoke();
            }
        });

        Assert.Equal(0, allocated);
        // A pass writes stay, then stay and visit: 3 entries, times 10 passes, times 3 runs.
        Assert.Equal(90, journal.Count);
        journal.Clear();
        raised.RemoveListener(visit);
        raised.Invoke();
        Assert.Equal(["stay"], journal);
    }

    [Fact]
    public void ADroppedListener_IsNotHeldByTheEvent()
    {
        var raised = new WiredEvent();
        raised.AddListener(static () => { });
        var dropped = DropOne(raised);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(dropped.TryGetTarget(out _));
    }

    // The dropped listener's target lives only in the event; out of line so no local keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<object> DropOne(WiredEvent raised)
    {
        // The listener's closure holds this list, so the list can be collected once the event lets
        // go of the delegate. Raising both before and after the removal also covers references a
        // raise might leave behind.
        var holder = new List<int>();
        Action listener = () => holder.Add(1);
        raised.AddListener(listener);
        raised.Invoke();
        raised.RemoveListener(listener);
        raised.Invoke();
        return new WeakReference<object>(holder);
    }
}
