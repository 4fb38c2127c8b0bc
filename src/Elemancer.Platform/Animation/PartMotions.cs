using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Animation;

/// <summary>
/// Ready-made part poses for procedural clips. Each works relative to the part's rest pose, so one clip
/// fits models whose parts sit in different places. The <c>shape</c> argument maps normalised clip time to
/// progress (linear when omitted; <see cref="PingPong"/> goes out and back within one pass).
/// </summary>
public static class PartMotions
{
    /// <summary>Moves the part from rest + <paramref name="from"/> to rest + <paramref name="to"/>.</summary>
    public static PartPoseFunction Move(Vector3 from, Vector3 to, Func<float, float>? shape = null) =>
        (float t, in PartPose rest) => rest.WithPosition(rest.Position + Vector3.Lerp(from, to, Progress(shape, t)));

    /// <summary>Turns the part from rest by Euler angles <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (in its parent's axes).</summary>
    public static PartPoseFunction Turn(Vector3 fromDegrees, Vector3 toDegrees, Func<float, float>? shape = null) =>
        (float t, in PartPose rest) => rest.WithRotation(Rotations.FromEuler(Vector3.Lerp(fromDegrees, toDegrees, Progress(shape, t))) * rest.Rotation);

    /// <summary>Scales the part from rest × <paramref name="from"/> to rest × <paramref name="to"/>.</summary>
    public static PartPoseFunction Scale(Vector3 from, Vector3 to, Func<float, float>? shape = null) =>
        (float t, in PartPose rest) => rest.WithScale(rest.Scale * Vector3.Lerp(from, to, Progress(shape, t)));

    /// <summary>Swings the part about <paramref name="axis"/> by ±<paramref name="degrees"/>, <paramref name="swings"/> full swings per pass (idles, walks).</summary>
    public static PartPoseFunction Swing(Vector3 axis, float degrees, float swings = 1f) =>
        (float t, in PartPose rest) => rest.WithRotation(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), float.Sin(t * swings * 2f * float.Pi) * degrees * MathUtil.Deg2Rad) * rest.Rotation);

    /// <summary>Bobs the part along <paramref name="offset"/> and back, <paramref name="bobs"/> times per pass.</summary>
    public static PartPoseFunction Bob(Vector3 offset, float bobs = 1f) =>
        (float t, in PartPose rest) => rest.WithPosition(rest.Position + (offset * (0.5f - (0.5f * float.Cos(t * bobs * 2f * float.Pi)))));

    /// <summary>Progress 0 → 1 → 0 over one pass.</summary>
    public static float PingPong(float t) => t < 0.5f ? t * 2f : (1f - t) * 2f;

    private static float Progress(Func<float, float>? shape, float t) => shape is null ? t : shape(t);
}
