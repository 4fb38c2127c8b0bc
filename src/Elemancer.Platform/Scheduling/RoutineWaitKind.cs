/*
 * Decides which of the runner's three resume passes may advance a waiting routine.
 */
namespace Elemancer.Platform.Scheduling;

internal enum RoutineWaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    PhysicsStep,
    Condition,
    Routine,
}
