/*
 * Immutable position, rotation and scale: the With methods return altered copies, leaving a shared
 * rest pose untouched, and Lerp blends two poses.
 */
using System.Numerics;

namespace Elemancer.Platform.Animation;

/// <summary>The local pose a clip gives one part of a model.</summary>
public readonly record struct PartPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public PartPose WithPosition(Vector3 position) => this with { Position = position };

    public PartPose WithRotation(Quaternion rotation) => this with { Rotation = rotation };

    public PartPose WithScale(Vector3 scale) => this with { Scale = scale };

    /// <summary>
    /// Rotation uses Slerp, which takes the shorter arc and keeps unit quaternions at unit length;
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static PartPose Lerp(in PartPose a, in PartPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Vector3.Lerp(a.Scale, b.Scale, t));
}
