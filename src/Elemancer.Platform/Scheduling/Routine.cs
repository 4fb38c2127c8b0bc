using System.Collections;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>A running timed routine; hand it to <see cref="Component.StopRoutine"/> to end it early.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The innermost body running now; null once every body has ended.</summary>
    internal IEnumerator? Current { get; private set; }

    // The bodies waiting for a nested one to end, made only when a routine nests.
    private Stack<IEnumerator>? outer;

    /// <summary>Runs <paramref name="nested"/> to its end before the current body goes on.</summary>
    internal void Enter(IEnumerator nested)
    {
        if (Current is not null)
        {
            (outer ??= new Stack<IEnumerator>()).Push(Current);
        }

        Current = nested;
    }

    /// <summary>The current body ended: back to the one that nested it, if any.</summary>
    internal void Leave() => Current = outer is { Count: > 0 } ? outer.Pop() : null;

    internal RoutineWaitKind WaitKind { get; set; }

    internal double WaitUntil { get; set; }

    internal long ResumeFrame { get; set; }

    internal Wait.ConditionWait? Condition { get; set; }

    internal Routine? Awaited { get; set; }
}
