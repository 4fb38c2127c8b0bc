/*
 * Animates a UI rectangle from its size when the delay ends to To, through the hooks GoTo calls.
 */
using System.Numerics;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tweening;

/// <summary>Grows or shrinks a UI rectangle's size.</summary>
internal sealed class UiSizeTween : TweenCore
{
    public UiRect? Subject;
    public Vector2 To;
    private Vector2 from;

    /// <summary>
    /// A null Subject counts as gone, so GoTo ends the tween before Begin or Apply can dereference
    /// it.
    /// </summary>
    protected override bool TargetAlive => Subject is { IsDestroyed: false, HasOwner: true } && !Subject.SceneObject.IsDestroyed && base.TargetAlive;

    public override void Reset()
    {
        base.Reset();
        Subject = null;
    }

    protected override void Begin() => from = Subject!.Size;

    protected override void Apply(float eased, double local) =>
        Subject!.Size = eased >= 1f ? To : from + ((To - from) * eased);
}
