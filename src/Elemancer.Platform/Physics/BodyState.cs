using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

/// <summary>What the physics world keeps for one body; a copied body starts with a fresh one.</summary>
internal sealed class BodyState : IReusableInstanceCopy
{
    public PhysicsWorld? World;
    public RigidBody? Body;
    public int PoseVersion = -1;
    public int Depth;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    // Joined the world since the world last brought itself up to date: its colliders are not bound yet, so it
    // may still change library bodies for a ragdoll kit's.
    public bool Fresh;

    // Room for a body's usual few colliders from the copy on, so binding them in play adds to the list in place.
    public readonly List<Collider> Colliders = new(ExpectedColliders);

    private const int ExpectedColliders = 4;

    public bool InWorld => Body is not null;

    public object CopyForInstance(Func<object?, object?> remap) => new BodyState();

    // A renewed body starts as a new one would: out of any world, with no colliders.
    public void RenewFrom(object original, Func<object?, object?> remap)
    {
        World = null;
        Body = null;
        PoseVersion = -1;
        Depth = 0;
        WrittenPosition = default;
        WrittenRotation = default;
        Fresh = false;
        Colliders.Clear();
    }
}
