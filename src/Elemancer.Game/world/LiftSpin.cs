using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.World;

/// <summary>
/// One frame of the whirl the air spell gives what it lifts (an enemy, a breakable's fragments): the lifted
/// thing turns about the up axis through a centre, the centre is drawn toward where the thing started, and
/// the thing is drawn in toward a small radius round the centre.
/// </summary>
public static class LiftSpin
{
    /// <param name="centre">The whirl's centre; it moves.</param>
    /// <param name="lifted">The thing whirled round it.</param>
    /// <param name="start">Where <paramref name="lifted"/> stood when its whirl began.</param>
    public static void Step(Transform centre, Transform lifted, Vector3 start, float smoothing, float spinSpeed, float spinRadius, float dt)
    {
        ArgumentNullException.ThrowIfNull(centre);
        ArgumentNullException.ThrowIfNull(lifted);
        float k = float.Clamp(smoothing * dt, 0f, 1f);
        var at = centre.Position;
        lifted.RotateAround(at, Rotations.Up, spinSpeed * dt);
        var offset = lifted.Position - at;
        at += (start - at) * k;
        centre.Position = at;
        float distance = offset.Length();
        float radius = distance + ((spinRadius - distance) * k);
        var direction = distance > 0f ? offset / distance : Vector3.Zero;
        lifted.Position = at + (direction * radius);
    }
}
