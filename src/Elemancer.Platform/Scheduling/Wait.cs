using System.Collections.Concurrent;

namespace Elemancer.Platform.Scheduling;

/// <summary>
/// What a timed routine yields to wait. Yielding null waits for the next frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a <see cref="Routine"/>
/// waits until that routine has finished.
/// </summary>
public abstract class Wait
{
    // A wait is never changed once made, so one per duration serves every routine; the cache is capped so
    // routines that wait random durations cannot grow it without end.
    private const int MaxCachedDurations = 512;

    private static readonly ConcurrentDictionary<float, SecondsWait> GameSecondsCache = new();
    private static readonly ConcurrentDictionary<float, SecondsWait> RealSecondsCache = new();

    private protected Wait()
    {
    }

    /// <summary>Resumes after the frame's after-frame hooks, before the frame ends.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes right after the next physics step and its contacts.</summary>
    public static Wait NextPhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => Cached(GameSecondsCache, seconds, real: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed (unaffected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => Cached(RealSecondsCache, seconds, real: true);

    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resumes on the first frame the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    private static SecondsWait Cached(ConcurrentDictionary<float, SecondsWait> cache, float seconds, bool real)
    {
        if (cache.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new SecondsWait(seconds, real);
        if (cache.Count < MaxCachedDurations)
        {
            cache.TryAdd(seconds, wait);
        }

        return wait;
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class PhysicsStepWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;

        public bool Real { get; } = real;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool IsMet() => condition() == expected;
    }
}
