using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Scheduling;

/// <summary>Runs timed routines: each resumes at the point of the frame its wait names.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly List<Routine> resumeBuffer = [];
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
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object; it ends at once, as it would on deactivation.
            routine.IsDone = true;
            log.Once(LogLevel.Warning, $"routine-inactive:{owner.GetType().FullName}", $"routine of {owner.DisplayName} not started: its object is inactive");
            return routine;
        }

        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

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
        RoutineWaitKind.Routine => r.Awaited!.IsDone,
        _ => false,
    });

    internal void RunEndOfFrame() => Resume(static (r, _) => r.WaitKind == RoutineWaitKind.EndOfFrame);

    internal void RunAfterPhysicsStep() => Resume(static (r, _) => r.WaitKind == RoutineWaitKind.PhysicsStep);

    internal void RemoveFinished() => routines.RemoveAll(static r => r.IsDone);

    private void Resume(Func<Routine, GameClock, bool> isDue)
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
                resumeBuffer.Add(r);
            }
        }

        foreach (var r in resumeBuffer)
        {
            if (!r.IsDone)
            {
                Advance(r);
            }
        }

        resumeBuffer.Clear();
        routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine routine)
    {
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

            if (routine.IsDone)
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
