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

    private bool HasSwingLimit => SwingLimitDegrees > 0f && SwingLimitDegrees < 180f;

    private bool HasTwistLimit => TwistLimitDegrees >= 0f;

    internal override int ConstraintLayout => 1 | (HasSwingLimit ? 2 : 0) | (HasTwistLimit ? 4 : 0);

    internal override void Build(World world, RigidBody first, RigidBody second, JVector anchor, List<Constraint> into)
    {
        into.Add(world.CreateConstraint<BallSocket>(first, second));
        if (HasSwingLimit)
        {
            into.Add(world.CreateConstraint<ConeLimit>(first, second));
        }

        if (HasTwistLimit)
        {
            into.Add(world.CreateConstraint<TwistAngle>(first, second));
        }

        Rebuild(into, anchor);
    }

    internal override void Rebuild(List<Constraint> made, JVector anchor)
    {
        var axis = WorldAxis(TwistAxis);
        foreach (var c in made)
        {
            switch (c)
            {
                case BallSocket socket:
                    socket.Initialize(anchor);
                    break;
                case ConeLimit cone:
                    cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimitDegrees));
                    break;
                case TwistAngle twist:
                    twist.Initialize(axis, axis, AngularLimit.FromDegree(-TwistLimitDegrees, TwistLimitDegrees));
                    break;
            }
        }
    }
}
