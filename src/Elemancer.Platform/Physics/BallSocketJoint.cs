using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Physics;

/// <summary>
/// Holds the body on this object to <see cref="ConnectedBody"/> (or to the world when none) at a shared point,
/// letting it swing inside a cone around <see cref="TwistAxis"/> and twist about it within limits: the
/// shoulder, hip and neck of a ragdoll. The joint works while both bodies are in the simulation; the pose at
/// that moment is its rest pose. Jointed bodies do not collide with each other unless <see cref="CollideConnected"/>.
/// </summary>
public sealed class BallSocketJoint : Component
{
    private readonly JointState state = new();

    /// <summary>The other body (typically the parent bone); null joins this body to the world.</summary>
    public PhysicsBody? ConnectedBody { get; set; }

    /// <summary>The shared point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The axis the cone opens around and the twist turns about, in this object's local space.</summary>
    public Vector3 TwistAxis { get; set; } = Rotations.Up;

    /// <summary>Largest tilt away from the rest axis, in degrees; 0 or less, or 180 and more, leaves swing free.</summary>
    public float SwingLimitDegrees { get; set; } = 45f;

    /// <summary>Largest twist either way, in degrees; a negative value leaves twist free.</summary>
    public float TwistLimitDegrees { get; set; } = 30f;

    public bool CollideConnected { get; set; }

    /// <summary>True while the joint binds its bodies in the simulation.</summary>
    public bool IsActive => state.Created;

    internal JointState State => state;

    protected internal override void OnEnabled() => Engine.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => state.World?.Unregister(this);
}
