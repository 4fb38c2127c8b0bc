using Elemancer.Platform.Core;

namespace Elemancer.Platform.Physics;

/// <summary>Base of every collider shape; a collider on an object without a body is static. (Shapes arrive with the physics facade.)</summary>
public abstract class Collider : Component
{
    /// <summary>Overlaps are reported but nothing is pushed.</summary>
    public bool IsTrigger { get; set; }
}
