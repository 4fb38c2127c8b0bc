/*
 * Hands both arguments to live authored targets, then to the run-time listeners, and can copy or
 * renew its authored wiring for an instantiated tree.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Events;

/// <summary>An editor-wired event with two arguments.</summary>
public sealed class WiredEvent<T1, T2> : WiredEventCore<Action<object, T1, T2>, Action<T1, T2>>, IReusableInstanceCopy
{
    public void AddAuthored<TTarget>(TTarget target, Action<TTarget, T1, T2> call)
        where TTarget : class => AddAuthoredCore(target, (o, a, b) => call((TTarget)o, a, b));

    public void Invoke(T1 arg1, T2 arg2)
    {
        for (int i = 0; i < AuthoredListCount; i++)
        {
            var (target, call) = AuthoredAt(i);
            if (IsLive(target))
            {
                call(target, arg1, arg2);
            }
        }

        var listeners = BeginRaise();
        try
        {
            // A listener removed by an earlier one still runs this time, and one added here waits
            // for a later raise.
            foreach (var listener in listeners)
            {
                listener(arg1, arg2);
            }
        }
        finally
        {
            EndRaise();
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new WiredEvent<T1, T2>();
        // Where remap returns null the copy keeps the original target; run-time listeners are left
        // behind.
        CopyAuthoredInto(copy, remap);
        return copy;
    }

    /// <summary>
    /// The cast throws unless the original has the same two type arguments.
    /// </summary>
    void IReusableInstanceCopy.RenewFrom(object original, Func<object?, object?> remap) => RenewFromCore((WiredEvent<T1, T2>)original, remap);
}
