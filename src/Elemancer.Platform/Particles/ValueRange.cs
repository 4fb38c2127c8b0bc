namespace Elemancer.Platform.Particles;

/// <summary>A start value of new particles: a constant, or drawn uniformly between two bounds (both included).</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static ValueRange Constant(float value) => new(value, value);

    public static ValueRange Between(float min, float max) => new(min, max);

    public bool IsConstant => Min == Max;

    internal float Sample(ref ParticleRandom random) => IsConstant ? Min : Min + ((Max - Min) * random.NextFloat());
}
