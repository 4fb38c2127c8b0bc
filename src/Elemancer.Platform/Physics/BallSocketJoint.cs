using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

/// <summary>
/// A ball-and-socket joint that lets the body swing inside a cone around <see cref="TwistAxis"/> and twist
/// about it within limits: the shoulder, hip and neck of a ragdoll.
/// </summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    /// <summary>The axis the cone opens around and the twist turns about, in this object's local space.</summary>
    public Vector3 TwistAxis { get; set; } = new(0f, 1f, 0f);

    /// <summary>Largest tilt away from the rest axis, in degrees; 0 or less, or 180 and more, leaves swing free.</summary>
    public float SwingLimitDegrees { get; set; } = 45f;

    /// <summary>Largest twist either way, in degrees; a negative value leaves twist free.</summary>
    public float TwistLimitDegrees { get; set; } = 30f;

    internal override void Build(World world, RigidBody first, RigidBody second, JVector anchor, List<Constraint> into)
    {
        var axis = WorldAxis(TwistAxis);
        var socket = world.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(anchor);
        into.Add(socket);
        float swing = SwingLimitDegrees;
        if (swing > 0f && swing < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(first, second);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
            into.Add(cone);
        }

        float twist = TwistLimitDegrees;
        if (twist >= 0f)
        {
            var twistLimit = world.CreateConstraint<TwistAngle>(first, second);
            twistLimit.Initialize(axis, axis, AngularLimit.FromDegree(-twist, twist));
            into.Add(twistLimit);
        }
    }
}
