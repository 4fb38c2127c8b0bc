using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

/// <summary>What the physics world keeps for one collider; a copied collider starts with a fresh one.</summary>
internal sealed class ColliderState : IReusableInstanceCopy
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

    // A renewed collider starts as a new one would (a new id, so no overlap of its last life is taken for
    // one of this life), keeping only the shapes it last built: they are bound again if they still fit.
    public void RenewFrom(object original, Func<object?, object?> remap)
    {
        Id = 0;
        Registered = false;
        Bound = false;
        PendingBind = false;
        World = null;
        Body = null;
        Shape = null;
        StaticBody = null;
        PoseVersion = -1;
        LocalPosition = default;
        LocalRotation = Quaternion.Identity;
        Scale = Vector3.One;
        Layer = 0;
        Trigger = false;
    }
}
