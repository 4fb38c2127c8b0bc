using System.Numerics;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Core;

/// <summary>
/// Copies that come and go often (spells) are renewed instead of made anew. A copy made with
/// <see cref="InstantiateReusing"/> is destroyed like any other: every hook runs, its calls, routines and
/// listeners end, and every reference to it reads it as gone. Its objects are then kept, and a later
/// <see cref="InstantiateReusing"/> of the same original renews them to what a new copy would be.
/// A kept copy waits for a physics step first, so the physics world has let go of its last overlaps.
/// </summary>
public sealed partial class Engine
{
    /// <summary>Destroyed copies kept per original, at most; past that a destroyed copy is let go.</summary>
    public const int MaxKeptCopies = 32;

    private readonly Dictionary<SceneObject, Queue<(SceneObject Copy, long Step)>> keptCopies = new(ReferenceEqualityComparer.Instance);
    private long physicsStepsRun;
    private readonly List<(SceneObject Original, int Count)> refill = [];

    /// <summary>Destroyed copies of <paramref name="original"/> waiting to be renewed.</summary>
    public int KeptCopyCount(SceneObject original) => keptCopies.TryGetValue(original, out var kept) ? kept.Count : 0;

    /// <summary>
    /// As <see cref="Instantiate(SceneObject, Transform?, Vector3?, Quaternion?)"/>, but renews a destroyed
    /// copy of <paramref name="original"/> made this way when one is ready, and keeps this one for renewal
    /// once it is destroyed as a whole. Holders that compare copies by reference see the same object again:
    /// use it only for copies nobody keeps across their end.
    /// </summary>
    public SceneObject InstantiateReusing(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        MakeCurrent();
        long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
        var copy = TakeKeptCopy(original);
        bool renewed = copy is not null;
        if (copy is null)
        {
            copy = ObjectCopier.CopyTree(original, this);
            ObjectCopier.PrepareRenewal(copy);
        }

        copy.ReuseOriginal = original;
        var placed = Place(copy, parent, position, rotation);
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Charge(renewed ? "renewed copy" : "copy", null, original.Name, mark);
        }

        return placed;
    }

    public T InstantiateReusing<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : Component => CopyOf(original, InstantiateReusing(original.SceneObject, parent, position, rotation));

    /// <summary>
    /// Copies <paramref name="original"/> ahead of need until <paramref name="count"/> copies are kept (at most
    /// <see cref="MaxKeptCopies"/>), so the next copies made with <see cref="InstantiateReusing"/> are renewed
    /// rather than made while playing. The copies never come to life before that: no hook of theirs runs.
    /// </summary>
    public void KeepCopiesReady(SceneObject original, int count)
    {
        ArgumentNullException.ThrowIfNull(original);
        var kept = KeptFor(original);
        count = Math.Min(count, MaxKeptCopies);
        while (kept.Count < count)
        {
            var copy = ObjectCopier.CopyTree(original, this);
            ObjectCopier.PrepareRenewal(copy);

            // Its component types are looked at now (their hooks and operations), not at its first use.
            DetectHooks(copy);
            GetReady(copy);
            SetAside(copy);

            // Never in the physics world, so ready at once.
            kept.Enqueue((copy, -1));
        }
    }

    private void GetReady(SceneObject obj) => ForKeptReady(obj, ReadyStep.GetReady);

    // Parts a scene or a new copy switches on only in play (a finish's confetti, a spell's hit effect) that are
    // marked ready at load make their things now; parts already alive made theirs as they came to life.
    private void GetReadyAtLoad(SceneObject obj) => ForKeptReady(obj, ReadyStep.GetReadyAtLoad);

    private void LetGo(SceneObject obj) => ForKeptReady(obj, ReadyStep.LetGo);

    private void ForKeptReady(SceneObject obj, ReadyStep step)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is not IKeptReady ready)
            {
                continue;
            }

            if (step == ReadyStep.LetGo)
            {
                ready.LetGo(this);
            }
            else if (step == ReadyStep.GetReady || (ready.ReadyAtLoad && !c.IsCreated && !c.IsDestroyed))
            {
                ready.GetReady(this);
            }
        }

        foreach (var child in obj.Transform.ChildList)
        {
            ForKeptReady(child.SceneObject, step);
        }
    }

    /// <summary>True for an object of a copy made with <see cref="InstantiateReusing"/>, which is kept for renewal when it ends.</summary>
    internal static bool InCopyForRenewal(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.ReuseOriginal is not null)
            {
                return true;
            }
        }

        return false;
    }

    // A copy that never lived, marked as torn down so it is renewed like one that did.
    private void SetAside(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            c.MarkDestroyed();
        }

        obj.MarkDestroyed();
        obj.Transform.MarkDestroyed();
        CountObject(obj, -1);
        foreach (var child in obj.Transform.ChildList)
        {
            SetAside(child.SceneObject);
        }
    }

    /// <summary>Fresh copies of one original a new scene starts with, at most, in place of those kept from the last.</summary>
    public const int KeptCopiesAcrossLoads = 4;

    // Kept copies point into the scene they ended in (a bubble hangs under its enemy, a hand effect under the
    // mage, a spell keeps the mage's callbacks), so they go with it: otherwise every level's mage and bubbled
    // enemies would stay in memory through the copies kept from them. Fresh copies, which point at nothing,
    // take their place while the scene loads, so play in the next one still renews rather than copies.
    private void LetGoOfKeptCopies()
    {
        refill.Clear();
        foreach (var (original, kept) in keptCopies)
        {
            if (kept.Count > 0 && !original.IsDestroyed)
            {
                refill.Add((original, Math.Min(kept.Count, KeptCopiesAcrossLoads)));
            }

            // What they made ready goes back to be taken by the fresh copies and the next scene.
            foreach (var (copy, _) in kept)
            {
                LetGo(copy);
            }

            kept.Clear();
        }

        foreach (var (original, count) in refill)
        {
            KeepCopiesReady(original, count);
        }

        refill.Clear();
    }

    private Queue<(SceneObject Copy, long Step)> KeptFor(SceneObject original)
    {
        if (!keptCopies.TryGetValue(original, out var kept))
        {
            kept = new Queue<(SceneObject, long)>();
            keptCopies[original] = kept;
        }

        return kept;
    }

    private void KeepForReuse(SceneObject copy, SceneObject original)
    {
        var kept = KeptFor(original);
        if (kept.Count < MaxKeptCopies)
        {
            kept.Enqueue((copy, physicsStepsRun));
        }
    }

    private SceneObject? TakeKeptCopy(SceneObject original)
    {
        if (!keptCopies.TryGetValue(original, out var kept))
        {
            return null;
        }

        // Oldest first; one destroyed since the last physics step waits (its trigger overlaps end in that step).
        while (kept.Count > 0 && kept.Peek().Step < physicsStepsRun)
        {
            var copy = kept.Dequeue().Copy;
            if (!ObjectCopier.TryRenew(original, copy))
            {
                continue;
            }

            copy.Transform.AttachTo(null, keepWorldPose: false);
            Renewed(copy);
            return copy;
        }

        return null;
    }

    // The engine's side of a renewed tree: counted live again, and nothing of its last life left queued for it.
    private void Renewed(SceneObject obj)
    {
        CountObject(obj, +1);
        Tweens.KillAll(obj);
        Tweens.KillAll(obj.Transform);
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (BelongsTo(timedDestroys[i].Target, obj))
            {
                timedDestroys.RemoveAt(i);
            }
        }

        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (BelongsTo(destroyQueue[i], obj))
            {
                destroyQueue.RemoveAt(i);
            }
        }

        foreach (var c in obj.ComponentList)
        {
            Tweens.KillAll(c);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            Renewed(child.SceneObject);
        }
    }

    private static bool BelongsTo(EngineObject target, SceneObject obj) => target switch
    {
        SceneObject o => ReferenceEquals(o, obj),
        Transform t => ReferenceEquals(t, obj.Transform),
        Component c => c.HasOwner && ReferenceEquals(c.SceneObject, obj),
        _ => false,
    };

    private enum ReadyStep
    {
        GetReady,
        GetReadyAtLoad,
        LetGo,
    }
}
