using System.Numerics;

namespace Elemancer.Platform.Particles;

/// <summary>
/// Each particle system draws from its own small generator so that effects never shift the game's global
/// random sequence (seeded tests of game logic stay the same with or without particles).
/// </summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    public uint NextUInt()
    {
        // xorshift32
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1], both bounds included.</summary>
    public float NextFloat() => (NextUInt() >> 8) / 16777215f;

    public Vector3 UnitVector()
    {
        float z = (2f * NextFloat()) - 1f;
        float r = float.Sqrt(float.Max(0f, 1f - (z * z)));
        var (sin, cos) = float.SinCos(NextFloat() * 2f * float.Pi);
        return new Vector3(r * cos, r * sin, z);
    }
}
