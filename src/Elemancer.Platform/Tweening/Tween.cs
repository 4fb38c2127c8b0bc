using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tweening;

/// <summary>
/// A handle on a running tween, and the factories that start them on the calling thread's engine.
/// Every tween starts from the value its subject has when the tween starts (after its delay), eases with
/// <see cref="Ease.QuadraticOut"/> unless told otherwise, advances in game time inside the frame loop, and
/// ends silently if its target is destroyed. A handle kept after its tween ended reads as inactive and ignores
/// every call, so fields may hold handles safely.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is { Finished: false };

    /// <summary>The object <see cref="KillAll"/> finds this tween by (a transform's tweens: its scene object).</summary>
    public object? Target => Live?.Target;

    /// <summary>Seconds from the end of the delay to the end.</summary>
    public float Duration => (float)(Live?.Length ?? 0);

    /// <summary>Seconds run so far, delay included.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    internal TweenCore? Live => core is not null && core.Version == version ? core : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    // ---- positions, rotations, scales -------------------------------------------------------------------

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float seconds) =>
        Vector(transform, TransformChannel.Position, -1, to, seconds);

    public static Tween MoveLocal(Transform transform, Vector3 to, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, -1, to, seconds);

    /// <summary>Moves the world x only; the other axes stay free for other code.</summary>
    public static Tween MoveX(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.Position, 0, new Vector3(to, 0f, 0f), seconds);

    public static Tween MoveY(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.Position, 1, new Vector3(0f, to, 0f), seconds);

    public static Tween MoveZ(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.Position, 2, new Vector3(0f, 0f, to), seconds);

    public static Tween MoveLocalX(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 0, new Vector3(to, 0f, 0f), seconds);

    public static Tween MoveLocalY(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 1, new Vector3(0f, to, 0f), seconds);

    public static Tween MoveLocalZ(Transform transform, float to, float seconds) =>
        Vector(transform, TransformChannel.LocalPosition, 2, new Vector3(0f, 0f, to), seconds);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float seconds) =>
        Vector(transform, TransformChannel.LocalScale, -1, to, seconds);

    public static Tween Scale(Transform transform, float to, float seconds) => Scale(transform, new Vector3(to), seconds);

    /// <summary>Turns the world rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween Rotate(Transform transform, Quaternion to, float seconds) => Rotation(transform, false, to, seconds);

    /// <summary>Turns the world rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tween Rotate(Transform transform, Vector3 eulerDegrees, float seconds) =>
        Rotation(transform, false, Rotations.FromEuler(eulerDegrees), seconds);

    public static Tween RotateLocal(Transform transform, Quaternion to, float seconds) => Rotation(transform, true, to, seconds);

    public static Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float seconds) =>
        Rotation(transform, true, Rotations.FromEuler(eulerDegrees), seconds);

    /// <summary>Turns the forward axis toward <paramref name="point"/>; the facing is worked out when the tween starts.</summary>
    public static Tween LookAt(Transform transform, Vector3 point, float seconds, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Engines.Current.Rent<TransformRotationTween>();
        Setup(t, transform.SceneObject, seconds);
        t.Subject = transform;
        t.FacePoint = true;
        t.Point = point;
        t.Up = up ?? Rotations.Up;
        return new Tween(t);
    }

    /// <summary>
    /// Moves the world position along a Catmull-Rom spline from the current position through <paramref name="points"/>.
    /// <paramref name="resolution"/> is the number of straight pieces per stretch used to measure the spline.
    /// </summary>
    public static Tween Path(Transform transform, ReadOnlySpan<Vector3> points, float seconds, int resolution = 10) =>
        PathCore(transform, points, seconds, resolution, local: false);

    /// <summary>As <see cref="Path"/>, in the parent's space (the rotation is left alone).</summary>
    public static Tween PathLocal(Transform transform, ReadOnlySpan<Vector3> points, float seconds, int resolution = 10) =>
        PathCore(transform, points, seconds, resolution, local: true);

    // ---- interface ----------------------------------------------------------------------------------------

    /// <summary>Resizes a UI rectangle (its <see cref="UiRect.Size"/>) to <paramref name="to"/>.</summary>
    public static Tween Size(UiRect rect, Vector2 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return SubjectValue<Vector2, Vector2Math>(rect, static r => ((UiRect)r).Size, static (r, v) => ((UiRect)r).Size = v, to, seconds, rect);
    }

    /// <summary>Fades a label's opacity to <paramref name="to"/> (0 invisible, 1 opaque).</summary>
    public static Tween Fade(UiLabel label, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(label);
        return SubjectValue<float, FloatMath>(label, static l => ((UiLabel)l).Opacity, static (l, v) => ((UiLabel)l).Opacity = v, to, seconds, label);
    }

    // ---- values -----------------------------------------------------------------------------------------

    /// <summary>Drives a value through <paramref name="setter"/> from what <paramref name="getter"/> reads at the start.</summary>
    public static Tween Value(Func<float> getter, Action<float> setter, float to, float seconds, object? target = null) =>
        ValueCore<float, FloatMath>(getter, setter, default, to, seconds, target);

    public static Tween Value(Func<int> getter, Action<int> setter, int to, float seconds, object? target = null) =>
        ValueCore<int, IntMath>(getter, setter, default, to, seconds, target);

    public static Tween Value(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds, object? target = null) =>
        ValueCore<Vector2, Vector2Math>(getter, setter, default, to, seconds, target);

    public static Tween Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds, object? target = null) =>
        ValueCore<Vector3, Vector3Math>(getter, setter, default, to, seconds, target);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> through <paramref name="setter"/>.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> setter, object? target = null) =>
        ValueCore<float, FloatMath>(null, setter, from, to, seconds, target);

    /// <summary>Counts whole numbers (rounded) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(int from, int to, float seconds, Action<int> setter, object? target = null) =>
        ValueCore<int, IntMath>(null, setter, from, to, seconds, target);

    // ---- sequences and control --------------------------------------------------------------------------

    /// <summary>An empty sequence; it plays from the next frame on, once built.</summary>
    public static TweenSequence Sequence(object? target = null)
    {
        var s = Engines.Current.Rent<SequenceTween>();
        s.Target = target;
        return new TweenSequence(s);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, never running their completions; returns how many.</summary>
    /// <remarks>A scene object, its transform or its UI rectangle stands for all three, and also for the tweens of its components.</remarks>
    public static int KillAll(object target) => Engine.CurrentOrNull?.Tweens.KillAll(target) ?? 0;

    /// <summary>True while a tween animates <paramref name="target"/>.</summary>
    public static bool IsAnimating(object target) => Engine.CurrentOrNull?.Tweens.IsAnimating(target) ?? false;

    // ---- fluent settings --------------------------------------------------------------------------------

    public Tween WithEasing(Ease ease)
    {
        if (Editable is { } c)
        {
            c.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits this many seconds before starting (set it before putting the tween into a sequence).</summary>
    public Tween WithDelay(float seconds)
    {
        if (Editable is { Started: false } c)
        {
            if (c.Parent is not null)
            {
                // Its place on the sequence's timeline was worked out with the old delay.
                c.Owner?.Log.Error("a tween's delay must be set before it goes into a sequence; the delay was ignored");
            }
            else
            {
                c.Delay = Seconds(seconds);
            }
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after every update of the tween, once the value has been written.</summary>
    public Tween OnProgress(Action callback)
    {
        if (Editable is { } c)
        {
            c.UpdateCallback = callback;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween reaches its end (never when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Editable is { } c)
        {
            c.CompleteCallback = callback;
        }

        return this;
    }

    /// <summary>Files the tween under <paramref name="target"/> for <see cref="KillAll"/>; it also dies with it.</summary>
    public Tween WithTarget(object? target)
    {
        if (Editable is { } c)
        {
            c.Target = target;
        }

        return this;
    }

    /// <summary>Advances in real time, unaffected by the time scale (ignored inside a sequence).</summary>
    public Tween UseRealTime(bool realTime = true)
    {
        if (Editable is { } c)
        {
            c.RealTime = realTime;
        }

        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false) => Editable?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, version);

    internal static void Setup(TweenCore core, object? target, float seconds)
    {
        core.Target = target;
        core.Duration = Seconds(seconds);
    }

    internal static float Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private TweenCore? Editable => Live is { Finished: false } c ? c : null;

    private static Tween Vector(Transform transform, TransformChannel channel, int axis, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Engines.Current.Rent<TransformVectorTween>();
        Setup(t, transform.SceneObject, seconds);
        t.Subject = transform;
        t.Channel = channel;
        t.Axis = axis;
        t.To = to;
        return new Tween(t);
    }

    private static Tween Rotation(Transform transform, bool local, Quaternion to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Engines.Current.Rent<TransformRotationTween>();
        Setup(t, transform.SceneObject, seconds);
        t.Subject = transform;
        t.Local = local;
        t.To = Quaternion.Normalize(to);
        return new Tween(t);
    }

    private static Tween PathCore(Transform transform, ReadOnlySpan<Vector3> points, float seconds, int resolution, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Engines.Current.Rent<PathTween>();
        Setup(t, transform.SceneObject, seconds);
        t.Subject = transform;
        t.Local = local;
        t.Resolution = Math.Max(resolution, 1);
        foreach (var p in points)
        {
            t.Points.Add(p);
        }

        return new Tween(t);
    }

    private static Tween ValueCore<T, TMath>(Func<T>? getter, Action<T> setter, T from, T to, float seconds, object? target)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Engines.Current.Rent<ValueTween<T, TMath>>();
        Setup(t, target, seconds);
        t.Getter = getter;
        t.Setter = setter;
        t.From = from;
        t.To = to;
        return new Tween(t);
    }

    // A known property of a subject through shared, capture-free accessors: no closure per tween.
    private static Tween SubjectValue<T, TMath>(object subject, Func<object, T> getter, Action<object, T> setter, T to, float seconds, object? target)
        where TMath : struct, ITweenMath<T>
    {
        var t = Engines.Current.Rent<ValueTween<T, TMath>>();
        Setup(t, target, seconds);
        t.Subject = subject;
        t.SubjectGetter = getter;
        t.SubjectSetter = setter;
        t.To = to;
        return new Tween(t);
    }

    private static class Engines
    {
        public static TweenEngine Current => Engine.Current.Tweens;
    }
}
