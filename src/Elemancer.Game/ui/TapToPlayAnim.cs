using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// Moves the tap-to-play hand along a smooth path through <see cref="points"/> (in the hand's parent's
/// space), over and over while enabled; each round starts where the last one ended.
/// </summary>
public sealed class TapToPlayAnim : Component
{
    internal SceneObject? hand;
    internal SceneObject[] points = [];
    internal float animDuration = 2f;

    private Vector3[] paths = [];
    private Action? again;

    public void Animate()
    {
        if (!hand.Exists())
        {
            return;
        }

        again ??= Animate;
        Tween.PathLocal(hand.Transform, paths, animDuration, resolution: 1).WithEasing(Ease.Linear).OnComplete(again);
    }

    protected override void OnEnabled()
    {
        // Layout first, so the points stand where they are drawn.
        FindInAncestors<UiCanvas>()?.RefreshLayout();
        if (paths.Length != points.Length)
        {
            paths = new Vector3[points.Length];
        }

        for (int i = 0; i < points.Length; i++)
        {
            paths[i] = points[i].Transform.LocalPosition;
        }

        Animate();
    }

    protected override void OnDisabled()
    {
        if (hand.Exists())
        {
            Tween.KillAll(hand);
        }
    }
}
