using Elemancer.Platform.Core;

namespace Elemancer.Platform.Randomness;

/// <summary>The single global random source of the engine running on this thread.</summary>
public static class GameRandom
{
    public static RandomSource Source => Engine.Current.Random;

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Integer in [min, max), the upper end excluded; min when the bounds are equal.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Float in [0, 1].</summary>
    public static float Value => Source.Value;
}
