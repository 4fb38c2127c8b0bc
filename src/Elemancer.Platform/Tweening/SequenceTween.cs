namespace Elemancer.Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Children start when the timeline reaches them (reading their
/// start values then) and are driven in start order, so an appended tween begins from where the one before it ended.
/// </summary>
internal sealed class SequenceTween : TweenCore
{
    // Room for a busy timeline from the start: sequences are pooled, so it is made once per pooled sequence.
    private readonly List<Entry> entries = new(8);
    private double lastStart;
    private double length;
    private bool sorted;
    private double reached;

    public override double Length => length;

    // Appending goes after the end of everything placed so far, joined and inserted steps included.
    public void Append(TweenCore child) => Place(length, child);

    public void Join(TweenCore child) => Place(lastStart, child);

    public void PlaceAt(double at, TweenCore child) => Place(Math.Max(at, 0), child);

    public void ThenCall(Action callback) => PlaceCallback(length, callback);

    public void CallAt(double at, Action callback) => PlaceCallback(Math.Max(at, 0), callback);

    public void ThenWait(double seconds) => length += Math.Max(seconds, 0);

    public override int KillMatching(object target)
    {
        if (Finished)
        {
            return 0;
        }

        if (TweenEngine.TargetMatches(Target, target))
        {
            Finished = true;
            return 1;
        }

        int killed = 0;
        foreach (var entry in entries)
        {
            if (entry.Tween is not null)
            {
                killed += entry.Tween.KillMatching(target);
            }
        }

        return killed;
    }

    /// <summary>True while a running child (at any depth) animates <paramref name="target"/>.</summary>
    public bool AnyChild(object target)
    {
        foreach (var entry in entries)
        {
            if (entry.Tween is { Finished: false } child
                && (TweenEngine.TargetMatches(child.Target, target) || (child is SequenceTween s && s.AnyChild(target))))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when some tween inside (at any depth) animated an object that is gone now.</summary>
    public bool AnyChildGone()
    {
        foreach (var entry in entries)
        {
            if (entry.Tween is { } child && (child.TargetGone || (child is SequenceTween s && s.AnyChildGone())))
            {
                return true;
            }
        }

        return false;
    }

    public override void Reset()
    {
        foreach (var entry in entries)
        {
            if (entry.Tween is not null)
            {
                Owner?.Release(entry.Tween);
            }
        }

        base.Reset();
        entries.Clear();
        lastStart = 0;
        length = 0;
        sorted = false;
        reached = 0;
    }

    protected override void Begin()
    {
        if (sorted)
        {
            return;
        }

        // Stable by start time: what was placed first at the same moment runs first.
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].At > e.At)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }

        sorted = true;
    }

    protected override void Apply(float eased, double local)
    {
        // A long frame may pass several steps: visit each start and end on the way, so they happen in time order.
        while (!Finished)
        {
            double next = NextBreak(reached, local);
            if (double.IsNaN(next))
            {
                ApplyAt(local);
                reached = Math.Max(reached, local);
                return;
            }

            ApplyAt(next);
            reached = next;
        }
    }

    /// <summary>The earliest start or end of a step strictly between <paramref name="after"/> and <paramref name="before"/>.</summary>
    private double NextBreak(double after, double before)
    {
        double best = double.NaN;
        foreach (var entry in entries)
        {
            Consider(entry.At, after, before, ref best);
            if (entry.Tween is { } child)
            {
                Consider(entry.At + child.TotalLength, after, before, ref best);
            }
        }

        return best;
    }

    private static void Consider(double time, double after, double before, ref double best)
    {
        if (time > after + EndTolerance && time < before - EndTolerance && !(time >= best))
        {
            best = time;
        }
    }

    private void ApplyAt(double local)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.At > local + EndTolerance)
            {
                // Sorted: nothing later has started either.
                break;
            }

            if (entry.Tween is { } child)
            {
                child.GoTo(local - entry.At);
            }
            else if (!entry.Done)
            {
                entry.Done = true;
                entries[i] = entry;
                try
                {
                    entry.Callback!();
                }
                catch (Exception ex)
                {
                    Owner?.Log.Exception(ex, "sequence callback");
                }
            }

            if (Finished)
            {
                return;
            }
        }
    }

    private void Place(double at, TweenCore child)
    {
        child.Parent = this;
        Owner?.Adopt(child);
        entries.Add(new Entry { At = at, Tween = child });
        lastStart = at;
        length = Math.Max(length, at + child.TotalLength);
    }

    private void PlaceCallback(double at, Action callback)
    {
        entries.Add(new Entry { At = at, Callback = callback });
        length = Math.Max(length, at);
    }

    private struct Entry
    {
        public double At;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Done;
    }
}
