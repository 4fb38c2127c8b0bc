namespace Elemancer.Platform.Particles;

/// <summary>
/// A factor over a particle's life (0 at birth, 1 at death), piecewise linear through its keys. Immutable,
/// so systems and their copies share one instance; it is baked into a table so evaluation is a lookup.
/// </summary>
public sealed class LifeCurve
{
    internal const int TableSize = 64;
    private readonly float[] table = new float[TableSize + 1];

    /// <summary>Keys as (life, value) pairs, sorted by life; values are clamped flat outside the first and last key.</summary>
    public LifeCurve(params (float Life, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a life curve needs at least one key", nameof(keys));
        }

        var sorted = (ValueTuple<float, float>[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Item1.CompareTo(b.Item1));
        for (int i = 0; i <= TableSize; i++)
        {
            table[i] = Sample(sorted, i / (float)TableSize);
        }

        // A straight line (the usual grow or shrink) is worked out directly: cheaper than the table.
        IsStraight = sorted.Length == 1 || (sorted.Length == 2 && sorted[0].Item1 <= 0f && sorted[1].Item1 >= 1f);
        AtBirth = table[0];
        AtDeath = table[TableSize];
    }

    internal bool IsStraight { get; }

    internal float AtBirth { get; }

    internal float AtDeath { get; }

    /// <summary>A straight line from <paramref name="atBirth"/> to <paramref name="atDeath"/>.</summary>
    public static LifeCurve Linear(float atBirth, float atDeath) => new((0f, atBirth), (1f, atDeath));

    internal float[] Table => table;

    public float Evaluate(float life)
    {
        float x = (life < 0f ? 0f : life > 1f ? 1f : life) * TableSize;
        int i = (int)x;
        if (i >= TableSize)
        {
            return table[TableSize];
        }

        float f = x - i;
        return table[i] + ((table[i + 1] - table[i]) * f);
    }

    private static float Sample((float Life, float Value)[] keys, float life)
    {
        if (life <= keys[0].Life)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (life <= keys[i].Life)
            {
                var (l0, v0) = keys[i - 1];
                var (l1, v1) = keys[i];
                float span = l1 - l0;
                return span <= 0f ? v1 : v0 + ((v1 - v0) * ((life - l0) / span));
            }
        }

        return keys[^1].Value;
    }
}
