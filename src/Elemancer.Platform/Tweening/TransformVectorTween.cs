using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Tweening;

/// <summary>Moves or scales a transform, all three axes or one of them.</summary>
internal sealed class TransformVectorTween : TweenCore
{
    public Transform? Subject;
    public TransformChannel Channel;

    /// <summary>-1 for the whole vector, else 0, 1, 2 for x, y, z.</summary>
    public int Axis = -1;
    public Vector3 To;
    private Vector3 from;

    protected override bool TargetAlive => SubjectAlive(Subject);

    public override void Reset()
    {
        base.Reset();
        Subject = null;
        Axis = -1;
    }

    protected override void Begin() => from = Read();

    protected override void Apply(float eased, double local)
    {
        if (Axis < 0)
        {
            Write(from + ((To - from) * eased));
            return;
        }

        // Only the tweened axis is written: other code (or another tween) may be moving the rest meanwhile.
        var v = Read();
        float a = from[Axis];
        v[Axis] = a + ((To[Axis] - a) * eased);
        Write(v);
    }

    private Vector3 Read() => Channel switch
    {
        TransformChannel.Position => Subject!.Position,
        TransformChannel.LocalPosition => Subject!.LocalPosition,
        _ => Subject!.LocalScale,
    };

    private void Write(Vector3 value)
    {
        switch (Channel)
        {
            case TransformChannel.Position:
                Subject!.Position = value;
                break;
            case TransformChannel.LocalPosition:
                Subject!.LocalPosition = value;
                break;
            default:
                Subject!.LocalScale = value;
                break;
        }
    }
}
