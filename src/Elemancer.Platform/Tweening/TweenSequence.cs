namespace Elemancer.Platform.Tweening;

/// <summary>
/// A handle on a sequence: tweens and callbacks on one timeline. <see cref="Append"/> places after the end of everything
/// so far, <see cref="Join"/> alongside the tween placed last, <see cref="PlaceAt"/> at a given time. Build it in
/// one go, before its first frame; the sequence drives its tweens (their own delays and easings count, their
/// real-time switches do not) and completes after the last of them.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly Tween handle;

    internal TweenSequence(SequenceTween core)
    {
        handle = new Tween(core);
    }

    public bool IsActive => handle.IsActive;

    /// <summary>Seconds from the end of the delay to the end of the last step placed so far.</summary>
    public float Duration => handle.Duration;

    public float Elapsed => handle.Elapsed;

    public static implicit operator Tween(TweenSequence sequence) => sequence.handle;

    public static bool operator ==(TweenSequence left, TweenSequence right) => left.Equals(right);

    public static bool operator !=(TweenSequence left, TweenSequence right) => !left.Equals(right);

    public TweenSequence Append(Tween tween)
    {
        if (Building(tween) is { } s)
        {
            s.Append(tween.Live!);
        }

        return this;
    }

    public TweenSequence Join(Tween tween)
    {
        if (Building(tween) is { } s)
        {
            s.Join(tween.Live!);
        }

        return this;
    }

    public TweenSequence PlaceAt(float atSeconds, Tween tween)
    {
        if (Building(tween) is { } s)
        {
            s.PlaceAt(Tween.Seconds(atSeconds), tween.Live!);
        }

        return this;
    }

    public TweenSequence ThenCall(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building() is { } s)
        {
            s.ThenCall(callback);
        }

        return this;
    }

    public TweenSequence CallAt(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building() is { } s)
        {
            s.CallAt(Tween.Seconds(atSeconds), callback);
        }

        return this;
    }

    public TweenSequence ThenWait(float seconds)
    {
        if (Building() is { } s)
        {
            s.ThenWait(Tween.Seconds(seconds));
        }

        return this;
    }

    public TweenSequence WithDelay(float seconds)
    {
        handle.WithDelay(seconds);
        return this;
    }

    public TweenSequence OnProgress(Action callback)
    {
        handle.OnProgress(callback);
        return this;
    }

    public TweenSequence OnComplete(Action callback)
    {
        handle.OnComplete(callback);
        return this;
    }

    public TweenSequence WithTarget(object? target)
    {
        handle.WithTarget(target);
        return this;
    }

    public TweenSequence UseRealTime(bool realTime = true)
    {
        handle.UseRealTime(realTime);
        return this;
    }

    /// <summary>Stops the sequence where it is: steps not reached never run (with <paramref name="complete"/>, all run first).</summary>
    public void Kill(bool complete = false) => handle.Kill(complete);

    public bool Equals(TweenSequence other) => handle.Equals(other.handle);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => handle.GetHashCode();

    private static bool Encloses(TweenCore outer, SequenceTween inner)
    {
        for (TweenCore? t = inner; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, outer))
            {
                return true;
            }
        }

        return false;
    }

    private SequenceTween? Building()
    {
        if (handle.Live is not SequenceTween { Finished: false } s)
        {
            return null;
        }

        if (s.Started)
        {
            s.Owner?.Log.Error("a sequence cannot change once it has started; the step was ignored");
            return null;
        }

        return s;
    }

    private SequenceTween? Building(Tween tween)
    {
        var s = Building();
        if (s is null)
        {
            return null;
        }

        var child = tween.Live;
        string? problem = child switch
        {
            null => "it has ended",
            { Finished: true } => "it has ended",
            { Started: true } => "it has started already",
            { Parent: not null } => "it belongs to a sequence already",
            _ when Encloses(child, s) => "a sequence cannot hold itself",
            _ when !ReferenceEquals(child.Owner, s.Owner) => "it belongs to another engine",
            _ => null,
        };
        if (problem is not null)
        {
            s.Owner?.Log.Error($"a tween could not join the sequence: {problem}");
            return null;
        }

        return s;
    }
}
