namespace Elemancer.Platform.Core;

/// <summary>Which per-step hooks a component type overrides; worked out once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}
