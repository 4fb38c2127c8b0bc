using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The floating "+N" label: every update pops it, shows it for <see cref="focusedTime"/> and lets it drift
/// away fading; updates that follow each other within <see cref="focusedTime"/> count up, a later one starts at +1.
/// </summary>
public sealed class PlusPointsManager : Component
{
    internal UiLabel? pointsTxt;
    internal UiRect? textTran;
    internal UiRect? pivotTran;
    internal UiRect? endPointTran;
    internal float focusedTime = 1f;
    internal float decayTime = 0.3f;
    internal float scaleShortTime = 0.05f;
    internal float scaleLongTime = 0.2f;
    internal float maxScale = 1.2f;

    private int _curValue;
    private float _lastUpdateTime;
    private Vector3 startScale;
    private TweenSequence _mainSequence;

    private static readonly NumberTexts Texts = new("+", 256);

    // Made with the component: the label pops at every kill.
    private Func<float> opacity;
    private Action<float> setOpacity;

    public PlusPointsManager() => MakeAccessors();

    /// <summary>The count the label shows now.</summary>
    public int CurrentValue => _curValue;

    /// <summary>Makes the texts of the combos a run reaches now (the scene's load does it).</summary>
    internal static void PrepareTexts() => Texts.Prepare(0, 64);

    /// <summary>Counts one update and shows the label; <paramref name="addition"/> is not used.</summary>
    public void UpdateValue(int addition)
    {
        _ = addition;
        RestartMainSequence();
        Pop();

        float now = (float)Engine.Time.Time;
        _curValue = now > _lastUpdateTime + focusedTime ? 1 : _curValue + 1;
        if (pointsTxt is not null)
        {
            pointsTxt.Text = Texts.Of(_curValue);
        }

        _lastUpdateTime = now;
    }

    protected override void OnCreated()
    {
        // A copy starts with its source's accessors, which would fade the source's label.
        if (!ReferenceEquals(opacity.Target, this))
        {
            MakeAccessors();
        }
    }

    protected override void OnFirstFrame()
    {
        _lastUpdateTime = -focusedTime;
        if (textTran is not null)
        {
            startScale = textTran.Transform.LocalScale;
        }

        if (pointsTxt is not null)
        {
            pointsTxt.Opacity = 0f;
        }
    }

    private void RestartMainSequence()
    {
        _mainSequence.Kill();
        if (textTran is null || pointsTxt is null)
        {
            return;
        }

        var t = textTran.Transform;
        var end = endPointTran is null ? Vector3.Zero : endPointTran.Transform.LocalPosition;
        _mainSequence = Tween.Sequence(this)
            .Append(Tween.MoveLocal(t, Vector3.Zero, 0f))
            .Join(Fade(1f, 0.1f))
            .Append(Tween.MoveLocal(t, Vector3.Zero, focusedTime))
            .Append(Tween.MoveLocal(t, end, decayTime).WithEasing(Ease.QuadraticIn))
            .Join(Fade(0f, decayTime));
    }

    // A fade of the label (filed under it, as the label's own fade tween is) with its accessors made once.
    private Tween Fade(float to, float seconds) => Tween.Value(opacity, setOpacity, to, seconds, pointsTxt);

    [MemberNotNull(nameof(opacity), nameof(setOpacity))]
    private void MakeAccessors()
    {
        opacity = () => pointsTxt?.Opacity ?? 0f;
        setOpacity = v =>
        {
            if (pointsTxt is not null)
            {
                pointsTxt.Opacity = v;
            }
        };
    }

    // Never stored and never stopped: pops of quick updates run over each other.
    private void Pop()
    {
        if (textTran is null)
        {
            return;
        }

        var t = textTran.Transform;
        Tween.Sequence(this)
            .Append(Tween.Scale(t, startScale, scaleShortTime))
            .Append(Tween.Scale(t, startScale * maxScale, scaleLongTime))
            .Append(Tween.Scale(t, startScale, scaleShortTime));
    }
}
