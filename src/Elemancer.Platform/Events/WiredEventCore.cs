using Elemancer.Platform.Core;

namespace Elemancer.Platform.Events;

/// <summary>
/// Shared machinery of editor-wired events: authored listeners (a target and an operation on it, wired
/// by content code and copied with their target when the tree is instantiated) and run-time listeners
/// that code adds and drops. Dropping all listeners drops only the run-time ones.
/// </summary>
/// <typeparam name="TCall">The open call an authored listener makes on its target.</typeparam>
/// <typeparam name="TListener">The run-time listener delegate.</typeparam>
public abstract class WiredEventCore<TCall, TListener>
    where TCall : Delegate
    where TListener : Delegate
{
    private readonly List<(object Target, TCall Call)> authored = [];
    private readonly List<TListener> runtime = [];
    private TListener[] snapshot = [];
    private int snapshotCount;
    private bool dirty;
    private int raising;

    public int AuthoredCount => authored.Count;

    public int RuntimeCount => runtime.Count;

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(TListener listener)
    {
        runtime.Add(listener);
        dirty = true;
    }

    public void RemoveListener(TListener listener)
    {
        if (runtime.Remove(listener))
        {
            dirty = true;
        }
    }

    /// <summary>Drops every run-time listener; authored ones stay.</summary>
    public void RemoveAllListeners()
    {
        runtime.Clear();
        dirty = true;
    }

    protected void AddAuthoredCore(object target, TCall call) => authored.Add((target, call));

    protected void CopyAuthoredInto(WiredEventCore<TCall, TListener> copy, Func<object?, object?> remap)
    {
        foreach (var (target, call) in authored)
        {
            copy.authored.Add((remap(target) ?? target, call));
        }
    }


    /// <summary>Becomes a fresh copy of <paramref name="original"/> in place: its authored listeners (remapped) and no run-time ones.</summary>
    protected void RenewFromCore(WiredEventCore<TCall, TListener> original, Func<object?, object?> remap)
    {
        runtime.Clear();
        ForgetSnapshot();
        dirty = false;
        authored.Clear();
        original.CopyAuthoredInto(this, remap);
    }

    protected int AuthoredListCount => authored.Count;

    protected (object Target, TCall Call) AuthoredAt(int index) => authored[index];

    /// <summary>
    /// Starts a raise: the run-time listeners as they were when it began (listeners may change mid-raise).
    /// Every call is matched by <see cref="EndRaise"/>.
    /// </summary>
    protected ReadOnlySpan<TListener> BeginRaise()
    {
        if (dirty)
        {
            // Refilled in place when no raise is walking it and the listeners fit (a level wiring its buttons
            // again, a listener coming and going), so rewiring costs nothing once the room is there.
            if (raising > 0 || snapshot.Length < runtime.Count)
            {
                snapshot = new TListener[Math.Max(runtime.Count, snapshot.Length)];
            }
            else
            {
                // Listeners dropped since the last raise are not held on to.
                Array.Clear(snapshot, runtime.Count, snapshotCount - Math.Min(snapshotCount, runtime.Count));
            }

            runtime.CopyTo(snapshot);
            snapshotCount = runtime.Count;
            dirty = false;
        }

        raising++;
        return snapshot.AsSpan(0, snapshotCount);
    }

    protected void EndRaise() => raising--;

    private void ForgetSnapshot()
    {
        if (raising == 0)
        {
            Array.Clear(snapshot);
        }
        else
        {
            snapshot = [];
        }

        snapshotCount = 0;
    }

    protected static bool IsLive(object target) => target is not EngineObject eo || !eo.IsDestroyed;
}
