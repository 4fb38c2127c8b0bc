/*
 * Raises a no-argument event in two passes: authored calls in the order they were wired, then
 * run-time listeners from the snapshot that BeginRaise returns.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Events;

/// <summary>An editor-wired event without arguments.</summary>
public sealed class WiredEvent : WiredEventCore<Action<object>, Action>, IReusableInstanceCopy
{
    /// <summary>Wires an authored listener: <paramref name="call"/> runs on <paramref name="target"/> (or on its copy in an instantiated tree).</summary>
    public void AddAuthored<TTarget>(TTarget target, Action<TTarget> call)
        where TTarget : class => AddAuthoredCore(target, o => call((TTarget)o));

    public void Invoke()
    {
        for (int i = 0; i < AuthoredListCount; i++)
        {
            var (target, call) = AuthoredAt(i);
            // A destroyed engine object is skipped but its entry stays in the list; a target that
            // is not an engine object counts as live.
            if (IsLive(target))
            {
                call(target);
            }
        }

        // Taken after the authored pass, so a listener added by an authored call still runs in
        // this raise.
        var listeners = BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                listener();
            }
        }
        finally
        {
            EndRaise();
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new WiredEvent();
        CopyAuthoredInto(copy, remap);
        return copy;
    }

    void IReusableInstanceCopy.RenewFrom(object original, Func<object?, object?> remap) => RenewFromCore((WiredEvent)original, remap);
}
