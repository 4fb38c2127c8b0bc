using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

/// <summary>A library shape that knows which collider it stands for, so filters and queries need no lookup.</summary>
internal interface IColliderShape
{
    /// <summary>Changes only when a destroyed collider's shape is handed to a new one.</summary>
    Collider Owner { get; set; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

internal sealed class ColliderHullShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}

/// <summary>A collider placed off its body's origin (on a child object, or with an offset).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; set; } = owner;
}
