using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Scheduling;

/// <summary>Runs timed routines: each resumes at the point of the frame its wait names.</summary>
public sealed class RoutineRunner
{
    // Records of ended routines, taken up by the next ones started; a few hundred cover any scene.
    private const int MaxSpareStates = 256;

    private readonly List<RoutineState> routines = [];
    private readonly List<(RoutineState State, int Life)> resumeBuffer = [];
    private readonly Stack<RoutineState> spareStates = new();
    private readonly GameClock clock;
    private readonly GameLog log;

    internal RoutineRunner(GameClock clock, GameLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Routines still running (for leak checks across scene loads).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines)
            {
                if (!r.IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Routines stored, finished ones not yet swept included (each holds its component).</summary>
    public int HeldCount => routines.Count;

    internal void FindDestroyedOwners(List<string> faults)
    {
        foreach (var r in routines)
        {
            if (!r.IsDone && r.Owner.IsDestroyed)
            {
                faults.Add($"a routine of destroyed {r.Owner.DisplayName} is still running");
            }
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var state = spareStates.Count > 0 ? spareStates.Pop() : new RoutineState();
        state.Begin(owner, body);
        var routine = new Routine(state);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object; it ends at once, as it would on deactivation.
            Recycle(state);
            log.Once(LogLevel.Warning, $"routine-inactive:{owner.GetType().FullName}", $"routine of {owner.DisplayName} not started: its object is inactive");
            return routine;
        }

        routines.Add(state);
        Advance(state);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.Live is { } state)
        {
            state.IsDone = true;
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }
    }

    /// <summary>Resumes routines waiting on the frame: next frame, seconds and conditions (and routines awaiting finished ones).</summary>
    internal void RunFrame() => Resume(static (r, c) => r.WaitKind switch
    {
        RoutineWaitKind.NextFrame => c.FrameCount >= r.ResumeFrame,
        RoutineWaitKind.GameSeconds => c.HasReached(r.WaitUntil),
        RoutineWaitKind.RealSeconds => c.HasReachedReal(r.WaitUntil),
        RoutineWaitKind.Condition => r.Condition!.IsMet(),
        RoutineWaitKind.Routine => r.Awaited.IsDone,
        _ => false,
    });

    internal void RunEndOfFrame() => Resume(static (r, _) => r.WaitKind == RoutineWaitKind.EndOfFrame);

    internal void RunAfterPhysicsStep() => Resume(static (r, _) => r.WaitKind == RoutineWaitKind.PhysicsStep);

    internal void RemoveFinished() => Sweep();

    private void Resume(Func<RoutineState, GameClock, bool> isDue)
    {
        if (routines.Count == 0)
        {
            return;
        }

        resumeBuffer.Clear();
        foreach (var r in routines)
        {
            if (!r.IsDone && isDue(r, clock))
            {
                resumeBuffer.Add((r, r.Life));
            }
        }

        foreach (var (r, life) in resumeBuffer)
        {
            // One swept and taken up by a new routine meanwhile is that routine's now: not due.
            if (!r.IsDone && r.Life == life)
            {
                Advance(r);
            }
        }

        resumeBuffer.Clear();
        Sweep();
    }

    // Ended routines leave the list; their records go back to be taken up by the next routines started.
    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsDone)
            {
                Recycle(r);
                continue;
            }

            routines[write++] = r;
        }

        routines.RemoveRange(write, routines.Count - write);
    }

    private void Recycle(RoutineState state)
    {
        state.End();
        if (spareStates.Count < MaxSpareStates)
        {
            spareStates.Push(state);
        }
    }

    private void Advance(RoutineState routine)
    {
        // A step that ends the routine and sweeps it (a scene load) may see its record taken up at once.
        int life = routine.Life;
        while (!routine.IsDone)
        {
            var top = routine.Current;
            if (top is null)
            {
                routine.IsDone = true;
                return;
            }

            bool moved;
            try
            {
                long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
                moved = top.MoveNext();
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Charge("routine step", top.GetType(), null, mark);
                }
            }
            catch (Exception ex)
            {
                log.Exception(ex, $"routine of {routine.Owner.DisplayName}");
                routine.IsDone = true;
                return;
            }

            if (routine.IsDone || routine.Life != life)
            {
                return;
            }

            if (!moved)
            {
                routine.Leave();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    routine.WaitKind = RoutineWaitKind.NextFrame;
                    routine.ResumeFrame = clock.NextFrameNumber;
                    return;
                case IEnumerator nested:
                    routine.Enter(nested);
                    continue;
                case Routine other:
                    routine.WaitKind = RoutineWaitKind.Routine;
                    routine.Awaited = other;
                    if (other.IsDone)
                    {
                        continue;
                    }

                    return;
                case Wait.SecondsWait seconds:
                    routine.WaitKind = seconds.Real ? RoutineWaitKind.RealSeconds : RoutineWaitKind.GameSeconds;
                    routine.WaitUntil = (seconds.Real ? clock.RealTime : clock.Time) + seconds.Duration;
                    return;
                case Wait.EndOfFrameWait:
                    routine.WaitKind = RoutineWaitKind.EndOfFrame;
                    return;
                case Wait.PhysicsStepWait:
                    routine.WaitKind = RoutineWaitKind.PhysicsStep;
                    return;
                case Wait.ConditionWait condition:
                    if (condition.IsMet())
                    {
                        continue;
                    }

                    routine.WaitKind = RoutineWaitKind.Condition;
                    routine.Condition = condition;
                    return;
                default:
                    // Any other value waits one frame.
                    routine.WaitKind = RoutineWaitKind.NextFrame;
                    routine.ResumeFrame = clock.NextFrameNumber;
                    return;
            }
        }
    }
}
