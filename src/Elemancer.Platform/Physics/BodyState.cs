using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

/// <summary>What the physics world keeps for one body; a copied body starts with a fresh one.</summary>
internal sealed class BodyState : IInstanceCopy
{
    public PhysicsWorld? World;
    public RigidBody? Body;
    public int PoseVersion = -1;
    public int Depth;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public readonly List<Collider> Colliders = [];

    public bool InWorld => Body is not null;

    public object CopyForInstance(Func<object?, object?> remap) => new BodyState();
}
