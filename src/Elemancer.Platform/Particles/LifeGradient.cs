/*
 * Bakes colour keys into an evenly spaced table at construction, so that reading a colour later
 * costs one blend and no key search. ParticleSystem takes AtBirth for a new particle; on each step
 * it blends AtBirth and AtDeath directly when IsStraight is true, and otherwise reads Table
 * itself.
 */
using System.Numerics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Particles;

/// <summary>
/// A colour factor (RGBA, multiplied into the start colour) over a particle's life, piecewise linear through
/// its keys. Immutable and shared like <see cref="LifeCurve"/>.
/// </summary>
public sealed class LifeGradient
{
    private readonly Vector4[] table = new Vector4[LifeCurve.TableSize + 1];

    public LifeGradient(params (float Life, Vector4 Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a life gradient needs at least one key", nameof(keys));
        }

        // Sorting a clone leaves the caller's array in its own order.
        var sorted = ((float Life, Vector4 Color)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Life.CompareTo(b.Life));
        for (int i = 0; i <= LifeCurve.TableSize; i++)
        {
            table[i] = Sample(sorted, i / (float)LifeCurve.TableSize);
        }

        // Two keys count as straight only if they span the whole life: keys at 0 and 0.5 stay flat
        // after 0.5, so they need the table.
        IsStraight = sorted.Length == 1 || (sorted.Length == 2 && sorted[0].Life <= 0f && sorted[1].Life >= 1f);
        AtBirth = table[0];
        AtDeath = table[LifeCurve.TableSize];
    }

    internal bool IsStraight { get; }

    internal Vector4 AtBirth { get; }

    internal Vector4 AtDeath { get; }

    public static LifeGradient Linear(Vector4 atBirth, Vector4 atDeath) => new((0f, atBirth), (1f, atDeath));

    public static LifeGradient Linear(ColorRgba atBirth, ColorRgba atDeath) => Linear(atBirth.ToVector4(), atDeath.ToVector4());

    /// <summary>Opaque white fading to transparent white: the common "fade out" of an effect.</summary>
    public static LifeGradient FadeOut() => Linear(Vector4.One, new Vector4(1f, 1f, 1f, 0f));

    internal Vector4[] Table => table;

    public Vector4 Evaluate(float life)
    {
        float x = (life < 0f ? 0f : life > 1f ? 1f : life) * LifeCurve.TableSize;
        int i = (int)x;
        // Life 1 gives index 64, the last entry, which has no neighbour to blend with.
        if (i >= LifeCurve.TableSize)
        {
            return table[LifeCurve.TableSize];
        }

        // Life 0.3 gives x = 19.2, so entry 19 is blended a fifth of the way to entry 20.
        return Vector4.Lerp(table[i], table[i + 1], x - i);
    }

    private static Vector4 Sample((float Life, Vector4 Color)[] keys, float life)
    {
        if (life <= keys[0].Life)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (life <= keys[i].Life)
            {
                var (l0, c0) = keys[i - 1];
                var (l1, c1) = keys[i];
                float span = l1 - l0;
                // Between keys at 0.2 and 0.6, life 0.3 lies a quarter of the way from c0 to c1.
                return span <= 0f ? c1 : Vector4.Lerp(c0, c1, (life - l0) / span);
            }
        }

        return keys[^1].Color;
    }
}
