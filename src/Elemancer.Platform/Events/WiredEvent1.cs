/*
 * Passes one argument to the authored targets, then to the run-time listeners; an exception from
 * an authored call ends the raise before those listeners run.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Events;

/// <summary>An editor-wired event with one argument.</summary>
public sealed class WiredEvent<T> : WiredEventCore<Action<object, T>, Action<T>>, IReusableInstanceCopy
{
    /// <summary>
    /// The cast runs at invoke time, so a remapped target that is not a TTarget throws there, not
    /// while copying.
    /// </summary>
    public void AddAuthored<TTarget>(TTarget target, Action<TTarget, T> call)
        where TTarget : class => AddAuthoredCore(target, (o, a) => call((TTarget)o, a));

    public void Invoke(T arg)
    {
        for (int i = 0; i < AuthoredListCount; i++)
        {
            var (target, call) = AuthoredAt(i);
            if (IsLive(target))
            {
                call(target, arg);
            }
        }

        var listeners = BeginRaise();
        try
        {
            foreach (var listener in listeners)
            {
                listener(arg);
            }
        }
        finally
        {
            // If a throw skipped this, the raise count would stay above zero and BeginRaise would
            // allocate a new array after a listener change instead of refilling.
            EndRaise();
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new WiredEvent<T>();
        CopyAuthoredInto(copy, remap);
        return copy;
    }

    void IReusableInstanceCopy.RenewFrom(object original, Func<object?, object?> remap) => RenewFromCore((WiredEvent<T>)original, remap);
}
