using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Player;

/// <summary>
/// Folds or unfolds the glider: a scale change of its own object, then its blend shapes one after another,
/// as one tween sequence. Reverse mode (take-off) opens the wings, forward mode (landing) folds them away.
/// </summary>
public sealed class BlendShapesAnimator : Component
{
    public BlendShapeMeshRenderer? skinnedRend;

    /// <summary>Seconds for all the shapes together when the caller asks for the default.</summary>
    internal float animationDuration = 0.3f;

    /// <summary>Seconds of the scale tween, and of the offset tween that follows it.</summary>
    internal float scaleTime = 0.2f;

    public bool disableSkinOnStart;

    public bool playOnStart;

    /// <summary>Shows or hides the glider mesh.</summary>
    public bool SkinEnabled
    {
        set
        {
            if (skinnedRend is not null)
            {
                skinnedRend.Enabled = value;
            }
        }
    }

    /// <summary>
    /// Builds and plays one sequence: <paramref name="beforeStartAnimation"/> if given, the scale tween, then one tween per
    /// blend shape (last shape first in reverse mode). A <paramref name="totalDur"/> near -1 asks for the default duration.
    /// </summary>
    public TweenSequence StartAnimationForward(float totalDur, bool mIsReverse, Action? onComplete = null, Tween? beforeStartAnimation = null)
    {
        var sequence = Tween.Sequence(SceneObject);
        if (beforeStartAnimation is { } leading)
        {
            sequence.Append(leading);
        }

        sequence.Append(mIsReverse ? ScaleUp() : ScaleDown());

        if (float.Abs(totalDur + 1f) < 0.1f)
        {
            totalDur = animationDuration;
        }

        var renderer = skinnedRend;
        int n = renderer?.BlendShapeCount ?? 0;
        if (renderer is not null && n > 0)
        {
            float each = totalDur / n;
            float start = mIsReverse ? 100f : 0f;
            float end = mIsReverse ? 0f : 100f;
            for (int k = 0; k < n; k++)
            {
                int index = mIsReverse ? n - 1 - k : k;
                renderer.SetBlendShapeWeight(index, start);
                sequence.Append(Tween.Value(() => renderer.GetBlendShapeWeight(index), w => renderer.SetBlendShapeWeight(index, w), end, each, SceneObject));
            }
        }

        if (onComplete is not null)
        {
            sequence.OnComplete(onComplete);
        }

        return sequence;
    }

    /// <summary>Opens the glider to full size; its lift to the back follows outside the sequence.</summary>
    public Tween ScaleUp() => ScaleThenShift(Vector3.One, new Vector3(-0.3f, 1f, 0f));

    /// <summary>Flattens the glider; its drop to the rest place follows outside the sequence.</summary>
    public Tween ScaleDown() => ScaleThenShift(new Vector3(1f, 1f, 0.1f), new Vector3(-0.12f, 0.5f, 0f));

    protected override void OnFirstFrame()
    {
        if (disableSkinOnStart)
        {
            SkinEnabled = false;
        }

        if (playOnStart)
        {
            StartAnimationForward(-1f, mIsReverse: false);
        }
    }

    private Tween ScaleThenShift(Vector3 scale, Vector3 offset)
    {
        var t = Transform;
        float seconds = scaleTime;
        return Tween.Scale(t, scale, seconds).OnComplete(() => Tween.MoveLocal(t, offset, seconds));
    }
}
