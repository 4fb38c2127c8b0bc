using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Timing;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tweening;

/// <summary>
/// Runs every live tween and sequence once per frame, after the timed routines, in the order they were made.
/// A tween made during a frame starts moving in the next one, so its time runs from the moment it was made.
/// Ended tweens go back into per-kind pools, which each scene load tops up past the most ever alive at once:
/// steady animation, and a burst bigger than any before it, allocate nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<TweenCore> running = [];
    private readonly List<TweenCore> added = [];
    /// <summary>Spare tweens of each kind the engine makes itself that a scene load leaves ready, at least.</summary>
    public const int SparePerKind = 16;

    private readonly Dictionary<Type, Pool> pools = [];
    private readonly GameClock? clock;
    private bool advancing;

    public TweenEngine(GameLog log, GameClock? clock = null)
    {
        Log = log;
        this.clock = clock;

        // Every kind the factories rent, known from the start so none is first met in play.
        PoolOf<TransformVectorTween>();
        PoolOf<TransformRotationTween>();
        PoolOf<PathTween>();
        PoolOf<SequenceTween>();
        PoolOf<ValueTween<float, FloatMath>>();
        PoolOf<ValueTween<int, IntMath>>();
        PoolOf<ValueTween<System.Numerics.Vector2, Vector2Math>>();
        PoolOf<ValueTween<System.Numerics.Vector3, Vector3Math>>();
        FillPools();
    }

    /// <summary>Tweens waiting in the pools to be rented.</summary>
    public int SpareCount
    {
        get
        {
            int count = 0;
            foreach (var pool in pools.Values)
            {
                count += pool.Spare.Count;
            }

            return count;
        }
    }

    /// <summary>Tweens and sequences still running (those inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            CountLive(running, ref count);
            CountLive(added, ref count);
            return count;
        }
    }

    internal GameLog Log { get; }

    /// <summary>Whether <paramref name="tweenTarget"/> is, or lives on, <paramref name="target"/>.</summary>
    /// <remarks>
    /// Transforms and UI rectangles (the interface's transforms) stand for their scene objects; a scene object
    /// also owns the tweens of its components.
    /// </remarks>
    internal static bool TargetMatches(object? tweenTarget, object target)
    {
        if (tweenTarget is null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        var obj = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            UiRect r when r.HasOwner => r.SceneObject,
            _ => null,
        };
        if (obj is null)
        {
            return false;
        }

        return tweenTarget switch
        {
            SceneObject o => ReferenceEquals(o, obj),
            Transform t => ReferenceEquals(t.SceneObject, obj),
            Component c => c.HasOwner && ReferenceEquals(c.SceneObject, obj),
            _ => false,
        };
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without running completions; returns how many.</summary>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        killed += KillIn(running, target);
        killed += KillIn(added, target);
        return killed;
    }

    /// <summary>True while some tween (also inside a sequence) animates <paramref name="target"/>.</summary>
    public bool IsAnimating(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AnyIn(running, target) || AnyIn(added, target);
    }

    internal T Rent<T>()
        where T : TweenCore, new()
    {
        var pool = PoolOf<T>();
        var core = pool.Spare.Count > 0 ? (T)pool.Spare.Pop() : new T();
        pool.Out++;
        pool.MostOut = Math.Max(pool.MostOut, pool.Out);
        core.Owner = this;
        core.FirstFrame = clock?.NextFrameNumber ?? 0;
        added.Add(core);
        return core;
    }

    /// <summary>Takes a tween out of the frame loop: its sequence drives it from now on.</summary>
    internal void Adopt(TweenCore child)
    {
        // Mid-frame the running list is being walked: leave the child there, the loop and the sweep skip it.
        if (!RemoveFromEnd(added, child) && !advancing)
        {
            RemoveFromEnd(running, child);
        }
    }

    /// <summary>Puts an ended tween back in its pool (its handles go stale).</summary>
    internal void Release(TweenCore core)
    {
        core.Reset();
        var pool = pools[core.GetType()];
        pool.Out--;
        pool.Spare.Push(core);
    }

    /// <summary>
    /// Tops every pool up, while a scene loads, to twice the most of its kind ever alive at once (at least
    /// <see cref="SparePerKind"/>), with room to take them all back.
    /// </summary>
    internal void FillPools()
    {
        int all = 0;
        foreach (var pool in pools.Values)
        {
            int total = Math.Max(SparePerKind, 2 * pool.MostOut);
            all += total;
            pool.Spare.EnsureCapacity(total);
            while (pool.Spare.Count + pool.Out < total)
            {
                pool.Spare.Push(pool.Make());
            }
        }

        // The frame loop's lists hold every tween of a burst that size without growing.
        running.EnsureCapacity(all);
        added.EnsureCapacity(all);
    }

    internal void Advance(float gameDelta, float realDelta)
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }

        long frame = clock?.FrameCount ?? long.MaxValue;
        advancing = true;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = running[i];
                if (t.Finished || t.Parent is not null || t.FirstFrame > frame)
                {
                    continue;
                }

                t.GoTo(t.Elapsed + (t.RealTime ? realDelta : gameDelta));
            }
        }
        finally
        {
            advancing = false;
        }

        Sweep();
    }

    /// <summary>On scene unload: ends the tweens of destroyed objects, and sequences that animated any.</summary>
    internal void RemoveDeadTargets()
    {
        foreach (var list in (ReadOnlySpan<List<TweenCore>>)[running, added])
        {
            foreach (var t in list)
            {
                // A sequence of no object of its own belongs to the scene whose objects it animated.
                if (!t.Finished && (t.TargetGone || (t.Target is null && t is SequenceTween s && s.AnyChildGone())))
                {
                    t.Finished = true;
                }
            }
        }

        if (!advancing)
        {
            Sweep();
        }
    }

    private Pool PoolOf<T>()
        where T : TweenCore, new()
    {
        if (!pools.TryGetValue(typeof(T), out var pool))
        {
            pool = new Pool(static () => new T());
            pools[typeof(T)] = pool;
        }

        return pool;
    }

    private static bool RemoveFromEnd(List<TweenCore> list, TweenCore core)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], core))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private static void CountLive(List<TweenCore> list, ref int count)
    {
        foreach (var t in list)
        {
            if (!t.Finished && t.Parent is null)
            {
                count++;
            }
        }
    }

    private static int KillIn(List<TweenCore> list, object target)
    {
        int killed = 0;
        foreach (var t in list)
        {
            if (t.Parent is null)
            {
                killed += t.KillMatching(target);
            }
        }

        return killed;
    }

    private static bool AnyIn(List<TweenCore> list, object target)
    {
        foreach (var t in list)
        {
            if (t.Parent is null && !t.Finished && Animates(t, target))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Animates(TweenCore t, object target)
    {
        if (t.Finished)
        {
            return false;
        }

        if (TargetMatches(t.Target, target))
        {
            return true;
        }

        return t is SequenceTween s && s.AnyChild(target);
    }

    /// <summary>Drops ended tweens from the running list, keeping the order of the rest; children stay with their sequence.</summary>
    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var t = running[read];
            if (t.Parent is not null)
            {
                continue;
            }

            if (t.Finished)
            {
                Release(t);
                continue;
            }

            running[write++] = t;
        }

        running.RemoveRange(write, running.Count - write);
    }

    /// <summary>The spare tweens of one kind, and how many of that kind are out now and at most.</summary>
    private sealed class Pool(Func<TweenCore> make)
    {
        public readonly Stack<TweenCore> Spare = new();
        public readonly Func<TweenCore> Make = make;
        public int Out;
        public int MostOut;
    }
}
