using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Scheduling;

/// <summary>
/// Delayed calls by operation name: a component's parameterless operation runs once its game-time delay
/// has passed (and again every interval for repeating calls). Calls die with their component. Finished
/// entries are kept and filled again by later calls, so calling later in play allocates nothing.
/// </summary>
public sealed class DelayedCallQueue
{
    /// <summary>Finished entries kept for reuse, at most.</summary>
    internal const int MaxSpareEntries = 1024;

    // Sized for a busy level's pending calls, so the first ones of play fill room that is there.
    private readonly List<Entry> entries = new(64);
    private readonly Stack<Entry> spareEntries = new(64);
    private readonly GameLog log;
    private readonly Func<double> now;
    private long sequence;
    private bool running;

    internal DelayedCallQueue(GameLog log, Func<double> now)
    {
        this.log = log;
        this.now = now;
    }

    /// <summary>Calls waiting to run (for leak checks across scene loads).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries)
            {
                if (!e.Cancelled)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Entries stored, cancelled ones not yet swept included (each holds its component).</summary>
    public int HeldCount => entries.Count;

    internal void FindDestroyedTargets(List<string> faults)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Target.IsDestroyed)
            {
                faults.Add($"a delayed call to {e.Operation} is still pending for destroyed {e.Target.DisplayName}");
            }
        }
    }

    internal void Add(Component target, string operation, float delaySeconds, float repeatSeconds)
    {
        var call = OperationResolver.Resolve(target.GetType(), operation);
        if (call is null)
        {
            log.Once(LogLevel.Error, $"call:{target.GetType().FullName}.{operation}", $"{target.GetType().Name} has no parameterless operation named \"{operation}\" to call later");
            return;
        }

        var entry = spareEntries.TryPop(out var spare) ? spare : new Entry();
        entry.Target = target;
        entry.Operation = operation;
        entry.Call = call;
        entry.Due = now() + Math.Max(0f, delaySeconds);
        entry.Repeat = repeatSeconds;
        entry.Order = sequence++;
        entry.Cancelled = false;
        entries.Add(entry);
    }

    internal void Cancel(Component target, string? operation)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Target, target) && (operation is null || e.Operation == operation))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component target, string operation)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every due call, earliest due first (ties in the order they were made).</summary>
    internal void RunDue()
    {
        if (entries.Count == 0 || running)
        {
            return;
        }

        running = true;
        try
        {
            double t = now();
            while (true)
            {
                Entry? next = null;
                foreach (var e in entries)
                {
                    if (e.Cancelled || e.Due > t + GameClock.DueTolerance)
                    {
                        continue;
                    }

                    if (next is null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order))
                    {
                        next = e;
                    }
                }

                if (next is null)
                {
                    break;
                }

                if (next.Repeat >= 0f)
                {
                    // A zero interval runs once a frame, never twice in one.
                    next.Due = Math.Max(next.Due + next.Repeat, t + (2 * GameClock.DueTolerance));
                    next.Order = sequence++;
                }
                else
                {
                    next.Cancelled = true;
                }

                if (next.Target.IsDestroyed)
                {
                    next.Cancelled = true;
                    continue;
                }

                try
                {
                    long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
                    next.Call(next.Target);
                    if (AllocationLedger.Enabled)
                    {
                        AllocationLedger.Charge("delayed call", next.Target.GetType(), next.Operation, mark);
                    }
                }
                catch (Exception ex)
                {
                    log.Exception(ex, $"delayed call {next.Target.DisplayName}.{next.Operation}");
                }
            }
        }
        finally
        {
            running = false;
            Sweep(destroyedToo: false);
        }
    }

    internal void RemoveDestroyed()
    {
        if (!running)
        {
            Sweep(destroyedToo: true);
            return;
        }

        // Mid-run the entry being called must stay as it is; the run's own sweep takes these out.
        foreach (var e in entries)
        {
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
            }
        }
    }

    /// <summary>Takes cancelled entries (and with <paramref name="destroyedToo"/> those of destroyed components) out, in order, keeping them for reuse.</summary>
    private void Sweep(bool destroyedToo)
    {
        int write = 0;
        for (int read = 0; read < entries.Count; read++)
        {
            var e = entries[read];
            if (e.Cancelled || (destroyedToo && e.Target.IsDestroyed))
            {
                Recycle(e);
                continue;
            }

            entries[write++] = e;
        }

        entries.RemoveRange(write, entries.Count - write);
    }

    private void Recycle(Entry e)
    {
        // Nothing of the old call may keep its component alive or run again.
        e.Cancelled = true;
        e.Target = null!;
        e.Call = null!;
        e.Operation = string.Empty;
        if (spareEntries.Count < MaxSpareEntries)
        {
            spareEntries.Push(e);
        }
    }

    private sealed class Entry
    {
        public Component Target = null!;
        public string Operation = string.Empty;
        public Action<Component> Call = null!;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }
}
