using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

/// <summary>A hinge: the body turns only about <see cref="Axis"/>, between two angles from its rest pose (a knee, an elbow, a door).</summary>
public sealed class HingedJoint : PhysicsJoint
{
    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = new(1f, 0f, 0f);

    public float MinAngleDegrees { get; set; } = -90f;

    public float MaxAngleDegrees { get; set; } = 90f;

    internal override void Build(World world, RigidBody first, RigidBody second, JVector anchor, List<Constraint> into)
    {
        float min = Math.Min(MinAngleDegrees, MaxAngleDegrees);
        float max = Math.Max(MinAngleDegrees, MaxAngleDegrees);
        var hinge = new HingeJoint(world, first, second, anchor, WorldAxis(Axis), AngularLimit.FromDegree(min, max));
        into.AddRange(hinge.Constraints);
    }
}
