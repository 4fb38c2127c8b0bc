using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

/// <summary>What the physics world keeps for one collider; a copied collider starts with a fresh one.</summary>
internal sealed class ColliderState : IInstanceCopy
{
    public int Id;
    public bool Registered;
    public bool Bound;
    public bool PendingBind;
    public PhysicsWorld? World;
    public PhysicsBody? Body;
    public RigidBodyShape? Shape;
    public RigidBody? StaticBody;
    public int PoseVersion = -1;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public int Layer;
    public bool Trigger;

    // The shapes last built, bound again while the solid, scale and offset stay as they were.
    public RigidBodyShape? KeptShape;
    public ColliderShape KeptSolid;
    public Vector3 KeptScale;
    public ColliderOffsetShape? KeptOffsetShape;
    public Vector3 KeptOffsetPosition;
    public Quaternion KeptOffsetRotation;

    public object CopyForInstance(Func<object?, object?> remap) => new ColliderState();
}
