using System.Collections;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>A running timed routine; hand it to <see cref="Component.StopRoutine"/> to end it early.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWaitKind WaitKind { get; set; }

    internal double WaitUntil { get; set; }

    internal long ResumeFrame { get; set; }

    internal Wait.ConditionWait? Condition { get; set; }

    internal Routine? Awaited { get; set; }
}
