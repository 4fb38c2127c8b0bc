using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Enemies;

/// <summary>
/// On the ragdoll's root: when the ragdoll is switched on, the living model it replaces is hidden and the
/// walking body, which has lost its collider, is held so it does not sink away under the ragdoll.
/// </summary>
public sealed class RagdollTakeover : Component
{
    public SceneObject? livingModel;
    public PhysicsBody? walkingBody;

    protected override void OnEnabled()
    {
        livingModel?.SetActive(false);
        if (walkingBody is not null)
        {
            walkingBody.Velocity = Vector3.Zero;
            walkingBody.Kinematic = true;
        }
    }
}
