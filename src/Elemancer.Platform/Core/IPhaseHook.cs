/*
 * Pairs a HookSet flag with its Component method as static members, so generic code gets both from
 * a struct type argument.
 */
namespace Elemancer.Platform.Core;

/// <summary>Calls one per-step hook; the frame loop is specialised per implementation.</summary>
internal interface IPhaseHook
{
    /// <summary>
    /// Must be the flag HookDetector sets for the method Call invokes.
    /// </summary>
    static abstract HookSet Hook { get; }

    static abstract void Call(Component component);
}

internal readonly struct FrameHook : IPhaseHook
{
    public static HookSet Hook => HookSet.Frame;

    public static void Call(Component component) => component.OnFrame();
}

internal readonly struct AfterFrameHook : IPhaseHook
{
    public static HookSet Hook => HookSet.AfterFrame;

    public static void Call(Component component) => component.OnAfterFrame();
}

internal readonly struct PhysicsStepHook : IPhaseHook
{
    public static HookSet Hook => HookSet.PhysicsStep;

    /// <summary>
    /// HookDetector looks this method up by a string name, so rename both together.
    /// </summary>
    public static void Call(Component component) => component.OnPhysicsStep();
}
