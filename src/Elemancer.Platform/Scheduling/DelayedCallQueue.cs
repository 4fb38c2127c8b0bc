using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Scheduling;

/// <summary>
/// Delayed calls by operation name: a component's parameterless operation runs once its game-time delay
/// has passed (and again every interval for repeating calls). Calls die with their component.
/// </summary>
public sealed class DelayedCallQueue
{
    private readonly List<Entry> entries = [];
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

        entries.Add(new Entry
        {
            Target = target,
            Operation = operation,
            Call = call,
            Due = now() + Math.Max(0f, delaySeconds),
            Repeat = repeatSeconds,
            Order = sequence++,
        });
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
                    next.Call(next.Target);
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
            entries.RemoveAll(static e => e.Cancelled);
        }
    }

    internal void RemoveDestroyed() => entries.RemoveAll(static e => e.Cancelled || e.Target.IsDestroyed);

    private sealed class Entry
    {
        public required Component Target { get; init; }

        public required string Operation { get; init; }

        public required Action<Component> Call { get; init; }

        public double Due { get; set; }

        public float Repeat { get; init; }

        public long Order { get; set; }

        public bool Cancelled { get; set; }
    }
}
