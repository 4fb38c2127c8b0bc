using System.Collections;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>
/// What the runner keeps for one running routine. Reused for a later routine once this one has ended and
/// been swept: <see cref="Life"/> counts its uses, so handles of an earlier use see it as gone.
/// </summary>
internal sealed class RoutineState
{
    // The bodies waiting for a nested one to end, made only when a routine nests (and kept for the next use).
    private Stack<IEnumerator>? outer;

    public Component Owner { get; private set; } = null!;

    public int Life { get; private set; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; set; }

    /// <summary>The innermost body running now; null once every body has ended.</summary>
    public IEnumerator? Current { get; private set; }

    public RoutineWaitKind WaitKind { get; set; }

    public double WaitUntil { get; set; }

    public long ResumeFrame { get; set; }

    public Wait.ConditionWait? Condition { get; set; }

    public Routine Awaited { get; set; }

    /// <summary>Takes up <paramref name="body"/> for <paramref name="owner"/>, as a new record would.</summary>
    public void Begin(Component owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
        IsDone = false;
        WaitKind = default;
        WaitUntil = 0;
        ResumeFrame = 0;
        Condition = null;
        Awaited = default;
    }

    /// <summary>Lets go of everything of the ended routine (nothing destroyed stays held) and outdates its handles.</summary>
    public void End()
    {
        Life++;
        IsDone = true;
        Owner = null!;
        Current = null;
        outer?.Clear();
        Condition = null;
        Awaited = default;
    }

    /// <summary>Runs <paramref name="nested"/> to its end before the current body goes on.</summary>
    public void Enter(IEnumerator nested)
    {
        if (Current is not null)
        {
            (outer ??= new Stack<IEnumerator>()).Push(Current);
        }

        Current = nested;
    }

    /// <summary>The current body ended: back to the one that nested it, if any.</summary>
    public void Leave() => Current = outer is { Count: > 0 } ? outer.Pop() : null;
}
