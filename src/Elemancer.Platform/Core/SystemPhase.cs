namespace Elemancer.Platform.Core;

/// <summary>Points of the frame where engine systems run.</summary>
public enum SystemPhase
{
    /// <summary>Once per fixed step, after the components' physics-step hooks (the physics world steps and reports contacts here).</summary>
    PhysicsStep,

    /// <summary>After the routines and tweens of the frame, before the after-frame hooks (animation state machines).</summary>
    BeforeAfterFrame,

    /// <summary>After the after-frame hooks, before end-of-frame routines (particles, drawing data).</summary>
    AfterAfterFrame,

    /// <summary>Once per frame after the physics steps, before any component's frame hook (UI pointer routing).</summary>
    BeforeFrame,
}
