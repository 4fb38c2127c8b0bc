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

    private static readonly Vector3 OpenOffset = new(-0.3f, 1f, 0f);
    private static readonly Vector3 FoldedOffset = new(-0.12f, 0.5f, 0f);

    // The wings open at every take-off and fold at every landing: each shape's weight accessors and each
    // shift are made once (for the renderer they were made for).
    private BlendShapeMeshRenderer? weightsOf;
    private Func<float>[] weightGetters = [];
    private Action<float>[] weightSetters = [];
    private Action? shiftOpen;
    private Action? shiftFolded;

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
            KnowWeights(renderer, n);
            for (int k = 0; k < n; k++)
            {
                int index = mIsReverse ? n - 1 - k : k;
                renderer.SetBlendShapeWeight(index, start);
                sequence.Append(Tween.Value(weightGetters[index], weightSetters[index], end, each, SceneObject));
            }
        }

        if (onComplete is not null)
        {
            sequence.OnComplete(onComplete);
        }

        return sequence;
    }

    /// <summary>Opens the glider to full size; its lift to the back follows outside the sequence.</summary>
    public Tween ScaleUp() => Tween.Scale(Transform, Vector3.One, scaleTime).OnComplete(shiftOpen ??= () => Tween.MoveLocal(Transform, OpenOffset, scaleTime));

    /// <summary>Flattens the glider; its drop to the rest place follows outside the sequence.</summary>
    public Tween ScaleDown() =>
        Tween.Scale(Transform, new Vector3(1f, 1f, 0.1f), scaleTime).OnComplete(shiftFolded ??= () => Tween.MoveLocal(Transform, FoldedOffset, scaleTime));

    protected override void OnCreated()
    {
        // A copy starts with its source's accessors, which work the source: it makes its own, with the
        // scene, so the first glide makes nothing.
        weightsOf = null;
        shiftOpen = null;
        shiftFolded = null;
        if (skinnedRend is { BlendShapeCount: > 0 } renderer)
        {
            KnowWeights(renderer, renderer.BlendShapeCount);
        }
    }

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

    private void KnowWeights(BlendShapeMeshRenderer renderer, int n)
    {
        if (ReferenceEquals(weightsOf, renderer) && weightGetters.Length == n)
        {
            return;
        }

        weightsOf = renderer;
        weightGetters = new Func<float>[n];
        weightSetters = new Action<float>[n];
        for (int i = 0; i < n; i++)
        {
            int index = i;
            weightGetters[i] = () => renderer.GetBlendShapeWeight(index);
            weightSetters[i] = w => renderer.SetBlendShapeWeight(index, w);
        }
    }
}
