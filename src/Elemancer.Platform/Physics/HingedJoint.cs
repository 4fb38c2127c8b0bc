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

    internal override int ConstraintLayout => 8;

    internal override void Build(World world, RigidBody first, RigidBody second, JVector anchor, List<Constraint> into)
    {
        var (min, max) = Limits();
        var hinge = new HingeJoint(world, first, second, anchor, WorldAxis(Axis), AngularLimit.FromDegree(min, max));
        into.AddRange(hinge.Constraints);
    }

    internal override void Rebuild(List<Constraint> made, JVector anchor)
    {
        var (min, max) = Limits();
        var axis = WorldAxis(Axis);
        foreach (var c in made)
        {
            switch (c)
            {
                case HingeAngle angle:
                    angle.Initialize(axis, AngularLimit.FromDegree(min, max));
                    break;
                case BallSocket socket:
                    socket.Initialize(anchor);
                    break;
            }
        }
    }

    private (float Min, float Max) Limits() => (Math.Min(MinAngleDegrees, MaxAngleDegrees), Math.Max(MinAngleDegrees, MaxAngleDegrees));
}
