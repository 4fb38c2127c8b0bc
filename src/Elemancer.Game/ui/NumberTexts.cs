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

    private string Make(int value) => prefix + value.ToString(CultureInfo.InvariantCulture);
}
