namespace Elemancer.Platform.Physics;

/// <summary>Which motions of a dynamic body the simulation holds still.</summary>
public enum MotionLock
{
    None,

    /// <summary>The body moves but never turns.</summary>
    Rotation,

    /// <summary>The body neither moves nor turns, yet still takes part in contacts as a dynamic body.</summary>
    PositionAndRotation,
}
