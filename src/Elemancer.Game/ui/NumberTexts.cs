using System.Globalization;

namespace Elemancer.Game.UI;

/// <summary>
/// A prefix and a whole number as label text ("+3", "X12", "SCORE 80"), each text made once: counters change
/// every kill and count up every frame at a win, and their numbers repeat level after level. Numbers from 0
/// below <c>kept</c> are kept; others are made each time.
/// </summary>
internal sealed class NumberTexts(string prefix, int kept)
{
    private string?[] texts = [];

    public string Of(int value)
    {
        if ((uint)value >= (uint)kept)
        {
            return Make(value);
        }

        if (value >= texts.Length)
        {
            Array.Resize(ref texts, Math.Min(kept, Math.Max(value + 1, texts.Length * 2)));
        }

        return texts[value] ??= Make(value);
    }

    /// <summary>Makes the texts of <paramref name="count"/> numbers from <paramref name="from"/> now (a level load does it for what play will show).</summary>
    public void Prepare(int from, int count)
    {
        int end = (int)Math.Min((long)Math.Max(from, 0) + Math.Max(count, 0), kept);
        if (end > texts.Length)
        {
            Array.Resize(ref texts, end);
        }

        for (int value = Math.Max(from, 0); value < end; value++)
        {
            texts[value] ??= Make(value);
        }
    }

    private string Make(int value) => prefix + value.ToString(CultureInfo.InvariantCulture);
}
