/*
 * Gives the shapes that new particles start from, each draw yielding a start point and a unit
 * direction in the system's own axes. ParticleSystem works out the cone spread in EnsureReady and
 * passes it to Sample for each particle, then scales the direction by the start speed and, for
 * world simulation, moves both into the world.
 */
using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Particles;

/// <summary>The emitter shape of a particle system; build one with the factory methods.</summary>
public readonly record struct EmitterShape(EmitterShapeKind Kind, float AngleDegrees, float Radius, Vector3 Size)
{
    public static EmitterShape Cone(float angleDegrees, float radius) => new(EmitterShapeKind.Cone, angleDegrees, radius, Vector3.Zero);

    public static EmitterShape Sphere(float radius) => new(EmitterShapeKind.Sphere, 0f, radius, Vector3.Zero);

    public static EmitterShape Box(Vector3 size) => new(EmitterShapeKind.Box, 0f, 0f, size);

    /// <summary>
    /// The length travels in Size.X, which is where the Edge case of Sample reads it.
    /// </summary>
    public static EmitterShape Edge(float length) => new(EmitterShapeKind.Edge, 0f, 0f, new Vector3(length, 0f, 0f));

    /// <summary>The cone's outward lean at its rim, worked out once per emission step.</summary>
    internal float ConeSpread => float.Tan(MathUtil.Clamp(AngleDegrees, 0f, 89.9f) * MathUtil.Deg2Rad);

    internal void Sample(ref ParticleRandom random, float coneSpread, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case EmitterShapeKind.Sphere:
                {
                    direction = random.UnitVector();
                    // The cube root spreads points evenly through the volume: a draw of 0.125
                    // lands at half the radius, which encloses an eighth of the ball. Without it
                    // they would crowd at the centre.
                    position = direction * (Radius * float.Cbrt(random.NextFloat()));
                    break;
                }

            case EmitterShapeKind.Box:
                position = new Vector3(
                    (random.NextFloat() - 0.5f) * Size.X,
                    (random.NextFloat() - 0.5f) * Size.Y,
                    (random.NextFloat() - 0.5f) * Size.Z);
                direction = Rotations.Forward;
                break;
            case EmitterShapeKind.Edge:
                position = new Vector3((random.NextFloat() - 0.5f) * Size.X, 0f, 0f);
                direction = Rotations.Forward;
                break;
            default:
                {
                    // Points further out on the disc lean further out, so the spray keeps the cone's outline.
                    float reach = float.Sqrt(random.NextFloat());
                    // The square root above does the same for the disc's area, and this draw picks
                    // the angle around it.
                    var (sin, cos) = float.SinCos(random.NextFloat() * 2f * float.Pi);
                    float spread = coneSpread * reach;
                    position = new Vector3(cos * Radius * reach, sin * Radius * reach, 0f);
                    // With a 45 degree cone coneSpread is 1, so a rim point (reach 1) leans 45
                    // degrees and one at reach 0.5 about 27.
                    direction = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1f));
                    break;
                }
        }
    }
}
