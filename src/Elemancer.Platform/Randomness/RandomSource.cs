namespace Elemancer.Platform.Randomness;

/// <summary>
/// A uniform random source (xoshiro128**), the same sequence for the same seed on every machine and
/// runtime. Float draws include both bounds; integer draws exclude the upper bound; equal bounds give the lower.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state.
        uint x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>How many draws have been made since the last seed (tests use it to check that nothing was drawn).</summary>
    public long Draws { get; private set; }

    public uint NextUInt()
    {
        Draws++;
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer in [min, max): the upper end excluded; min when the bounds are equal (or reversed: (max, min]).</summary>
    public int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        if (min < max)
        {
            ulong span = (ulong)((long)max - min);
            return (int)(min + (long)(NextUInt() * span >> 32));
        }

        ulong back = (ulong)((long)min - max);
        return (int)(min - (long)(NextUInt() * back >> 32));
    }

    /// <summary>True with probability one half.</summary>
    public bool Coin() => (NextUInt() & 0x80000000u) != 0;

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            x += 0x9E3779B9u;
            uint z = x;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }
}
