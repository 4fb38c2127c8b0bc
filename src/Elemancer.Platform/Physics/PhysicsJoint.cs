using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

/// <summary>
/// Binds the body on this object to <see cref="ConnectedBody"/> (or to the world when none) at a shared point.
/// A joint works while both bodies are in the simulation, and the pose at that moment is its rest pose; jointed
/// bodies do not collide with each other unless <see cref="CollideConnected"/>.
/// </summary>
public abstract class PhysicsJoint : Component
{
    private readonly JointState state = new();

    /// <summary>The other body (typically the parent bone); null joins this body to the world.</summary>
    public PhysicsBody? ConnectedBody { get; set; }

    /// <summary>The shared point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    public bool CollideConnected { get; set; }

    /// <summary>True while the joint binds its bodies in the simulation.</summary>
    public bool IsActive => state.Created;

    internal JointState State => state;

    /// <summary>Creates the library's constraints between <paramref name="first"/> (connected body) and <paramref name="second"/> (this body).</summary>
    internal abstract void Build(World world, RigidBody first, RigidBody second, JVector anchor, List<Constraint> into);

    /// <summary>
    /// Which constraints <see cref="Build"/> makes: joints of the same layout can take over each other's
    /// constraints (through <see cref="Rebuild"/>) when they bind the same library bodies.
    /// </summary>
    internal abstract int ConstraintLayout { get; }

    /// <summary>
    /// Sets constraints that <see cref="Build"/> made for a joint of the same <see cref="ConstraintLayout"/> to
    /// this joint's anchor, axes and limits in the bodies' present pose, as new ones would be.
    /// </summary>
    internal abstract void Rebuild(List<Constraint> made, JVector anchor);

    /// <summary>A local direction of this object in world space, normalised (up when degenerate).</summary>
    internal JVector WorldAxis(Vector3 local)
    {
        var axis = Transform.TransformDirection(local);
        return (axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : new Vector3(0f, 1f, 0f)).ToJ();
    }

    protected internal override void OnEnabled() => Engine.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => state.World?.Unregister(this);
}
