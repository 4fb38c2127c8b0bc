using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Tweening;

/// <summary>Turns a transform the shortest way to a rotation, or to face a point (taken when the tween starts).</summary>
internal sealed class TransformRotationTween : TweenCore
{
    public Transform? Subject;
    public bool Local;
    public bool FacePoint;
    public Vector3 Point;
    public Vector3 Up = Rotations.Up;
    public Quaternion To = Quaternion.Identity;
    private Quaternion from = Quaternion.Identity;

    protected override bool TargetAlive => SubjectAlive(Subject);

    public override void Reset()
    {
        base.Reset();
        Subject = null;
        Local = false;
        FacePoint = false;
        Up = Rotations.Up;
    }

    protected override void Begin()
    {
        from = Local ? Subject!.LocalRotation : Subject!.Rotation;
        if (FacePoint)
        {
            var direction = Point - Subject!.Position;
            To = direction.LengthSquared() > 1e-12f ? Rotations.LookRotation(direction, Up) : Subject.Rotation;
            if (Local && Subject.Parent is not null)
            {
                To = Quaternion.Inverse(Subject.Parent.Rotation) * To;
            }
        }
    }

    protected override void Apply(float eased, double local)
    {
        // Slerp takes the shorter arc of the two quaternion signs: 350 to 10 degrees turns through 0.
        var q = eased >= 1f ? To : Quaternion.Slerp(from, To, eased);
        if (Local)
        {
            Subject!.LocalRotation = q;
        }
        else
        {
            Subject!.Rotation = q;
        }
    }
}
