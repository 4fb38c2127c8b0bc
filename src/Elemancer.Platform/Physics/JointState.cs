using Elemancer.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Elemancer.Platform.Physics;

/// <summary>What the physics world keeps for one joint; a copied joint starts with a fresh one.</summary>
internal sealed class JointState : IInstanceCopy
{
    public bool Registered;
    public PhysicsWorld? World;
    public RigidBody? Body1;
    public RigidBody? Body2;
    public (ulong, ulong) PairKey;
    // Room for a ball socket's three constraints from the start: a ragdoll's joints fill it when it takes over.
    public readonly List<Constraint> Constraints = new(3);

    // The kit whose constraints this joint uses while it is active (its own list stays empty then), and its place in it.
    public PhysicsWorld.JointKit? Kit;
    public int KitSlot;

    // Marks the joint while the world gathers a set of joints that come to life together.
    public bool Gathered;

    public bool Created => Body2 is not null;

    public object CopyForInstance(Func<object?, object?> remap) => new JointState();
}
