using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Physics;

/// <summary>
/// A solid or a trigger volume on a scene object. It belongs to the nearest body on its object or an
/// ancestor; with none it is static. Its layer is its object's layer. A trigger pushes nothing and reports
/// other colliders entering and leaving it; switching a trigger off or deactivating it reports no exits.
/// </summary>
public sealed class Collider : Component, IKeptReady
{
    private readonly ColliderState state = new();
    private ColliderShape shape = ColliderShape.Box(Vector3.One);
    private Vector3 offset;
    private bool isTrigger;

    public Collider()
    {
    }

    public Collider(ColliderShape shape, bool isTrigger = false)
    {
        this.shape = shape;
        this.isTrigger = isTrigger;
    }

    /// <summary>The solid, in the object's local space (the object's scale applies).</summary>
    public ColliderShape Shape
    {
        get => shape;
        set
        {
            shape = value;
            state.World?.Rebuild(this);
        }
    }

    /// <summary>Centre of the solid in the object's local space.</summary>
    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            state.PoseVersion = -1;
        }
    }

    /// <summary>Overlaps are reported but nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            state.World?.Rebuild(this);
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with; null while static or not in the world.</summary>
    public PhysicsBody? AttachedBody
    {
        get
        {
            if (state.PendingBind)
            {
                state.World?.SyncTransforms();
            }

            return state.Bound ? state.Body : null;
        }
    }

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    public bool IsInWorld => state.Registered;

    /// <summary>Smallest and largest corner of the world-space box around the collider (zero when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds => state.World?.BoundsOf(this) ?? (Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// The point of the collider's surface nearest to <paramref name="point"/> and the outward normal there;
    /// false when the point lies inside the collider or the collider is not in the world.
    /// </summary>
    public bool TryGetNearestSurfacePoint(Vector3 point, out Vector3 nearest, out Vector3 normal)
    {
        nearest = point;
        normal = Vector3.Zero;
        return state.World?.NearestSurfacePoint(this, point, out nearest, out normal) ?? false;
    }

    internal ColliderState State => state;

    protected internal override void OnEnabled() => Engine.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => state.World?.Unregister(this);

    protected internal override void OnDestroyed() => state.World?.Forget(this);

    // A copy kept ready builds its shape with the level, not at its first use; one let go leaves the shape to the next collider.
    bool IKeptReady.ReadyAtLoad => false;

    void IKeptReady.GetReady(Engine engine) => engine.GetSystem<PhysicsWorld>().PrepareShape(this);

    void IKeptReady.LetGo(Engine engine) => engine.TryGetSystem<PhysicsWorld>()?.Forget(this);
}
