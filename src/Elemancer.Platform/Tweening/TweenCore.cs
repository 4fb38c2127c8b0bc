using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Tweening;

/// <summary>
/// One running animation. Instances are pooled by the <see cref="TweenEngine"/>: the public handles carry the
/// version they were issued for, so a handle kept past its tween's end goes quiet instead of steering a reused one.
/// </summary>
internal abstract class TweenCore
{
    // Frame times summed in floats land a hair short of round durations; this keeps "0.1 s" ending on frame six.
    internal const double EndTolerance = 1e-5;

    public int Version;
    public TweenEngine? Owner;
    public object? Target;
    public SequenceTween? Parent;
    public Action? UpdateCallback;
    public Action? CompleteCallback;
    public float Delay;
    public float Duration;
    public Ease Ease;
    public bool RealTime;
    public double Elapsed;
    public bool Started;
    public bool Finished;
    public long FirstFrame;
    private bool jumping;

    /// <summary>Seconds from the start of the delay to the end.</summary>
    public double TotalLength => Delay + Length;

    /// <summary>Seconds from the end of the delay to the end.</summary>
    public virtual double Length => Duration;

    /// <summary>True once the thing animated has been destroyed.</summary>
    public bool TargetGone => !TargetAlive;

    /// <summary>True while the thing animated is still there.</summary>
    protected virtual bool TargetAlive => OwnTargetAlive;

    private bool OwnTargetAlive => Target is not EngineObject e || !e.IsDestroyed;

    /// <summary>Puts the tween at <paramref name="time"/> seconds after its delay began, running its callbacks.</summary>
    public void GoTo(double time)
    {
        if (Finished)
        {
            return;
        }

        if (!TargetAlive)
        {
            // A tween whose object is gone ends silently: nothing of it may touch the dead object again.
            Finished = true;
            return;
        }

        Elapsed = time;
        double local = time - Delay;
        if (local < 0)
        {
            return;
        }

        double length = Length;
        bool done = local >= length - EndTolerance;
        try
        {
            if (!Started)
            {
                Started = true;
                Begin();
            }

            float progress = done || length <= 0 ? 1f : (float)(local / length);
            Apply(Easing.Evaluate(Ease, progress), done ? Math.Max(length, 0) : local);
        }
        catch (Exception ex)
        {
            // A tween that cannot write its value is broken for good; end it rather than throw every frame.
            Finished = true;
            Owner?.Log.Exception(ex, $"tween on {DescribeTarget()}");
            return;
        }

        if (Finished)
        {
            return;
        }

        Invoke(UpdateCallback, "tween update callback");
        if (Finished || !done)
        {
            return;
        }

        Finished = true;
        Invoke(CompleteCallback, "tween completion callback");
    }

    /// <summary>Stops here; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete)
    {
        if (Finished)
        {
            return;
        }

        if (complete)
        {
            // An update callback that asks its own tween to finish is already inside that jump.
            if (jumping)
            {
                return;
            }

            jumping = true;
            try
            {
                GoTo(TotalLength);
            }
            finally
            {
                jumping = false;
            }
        }

        Finished = true;
    }

    /// <summary>Stops this tween (or the parts of a sequence) that animate <paramref name="target"/>, without completing.</summary>
    public virtual int KillMatching(object target)
    {
        if (Finished || !TweenEngine.TargetMatches(Target, target))
        {
            return 0;
        }

        Finished = true;
        return 1;
    }

    /// <summary>Back to the blank state before the tween goes into the pool.</summary>
    public virtual void Reset()
    {
        Version++;
        Target = null;
        Parent = null;
        UpdateCallback = null;
        CompleteCallback = null;
        Delay = 0f;
        Duration = 0f;
        Ease = Ease.QuadraticOut;
        RealTime = false;
        Elapsed = 0;
        Started = false;
        Finished = false;
    }

    /// <summary>For tweens of a transform: a destroyed object's transform is marked too, so the usual target needs no visit.</summary>
    protected bool SubjectAlive(Transform? subject) =>
        subject is { IsDestroyed: false } && (ReferenceEquals(Target, subject.SceneObject) || OwnTargetAlive);

    /// <summary>Reads the start values (the tween starts from wherever its target is when its delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (<paramref name="local"/> seconds in).</summary>
    protected abstract void Apply(float eased, double local);

    private void Invoke(Action? callback, string what)
    {
        if (callback is null)
        {
            return;
        }

        long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Owner?.Log.Exception(ex, $"{what} on {DescribeTarget()}");
        }

        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Charge(what, callback.Method.DeclaringType, callback.Method.Name, mark);
        }
    }

    private string DescribeTarget() => Target switch
    {
        null => "no target",
        EngineObject e => e.DisplayName,
        _ => Target.GetType().Name,
    };
}
