namespace Elemancer.Platform.Core;

/// <summary>
/// What the engine itself holds at one moment: live objects, the entries of its per-step phase lists and
/// queues, and the storage of its schedulers (finished and cancelled entries included, since they still
/// hold their components). Two censuses taken at the same point of two loads of one scene must be equal;
/// growth between them is a leak.
/// </summary>
public readonly record struct EngineCensus(
    int LiveObjects,
    int PhysicsStepEntries,
    int FrameEntries,
    int AfterFrameEntries,
    int FirstFrameQueued,
    int DestroyQueued,
    int TimedDestroys,
    int DelayedCallsHeld,
    int RoutinesHeld,
    int Tweens);
