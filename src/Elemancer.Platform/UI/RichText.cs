/*
 * Turns label markup into styled runs by scanning the text once, left to right. Parse collects
 * plain characters in a buffer and offers each stretch between "<" and the next ">" to TryApply,
 * which either changes the current style or refuses the tag. The style is a bold depth plus a
 * stack each of colours and sizes, shared with the local Flush, which emits the buffered text in
 * the style in force. Flushing must therefore come before every style change. StripTags reuses the
 * same scan, so it agrees with Parse on what counts as a tag.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Elemancer.Platform.UI;

/// <summary>
/// The rich-text subset of labels: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (also #RGB, #RGBA,
/// #RRGGBBAA or a colour name) … <c>&lt;/color&gt;</c> and <c>&lt;size=N&gt;</c> (canvas units, or N% of the
/// label's size) … <c>&lt;/size&gt;</c>. Tags nest; a closing tag ends the innermost open tag of its kind,
/// tags left open run to the end. Anything that is not one of these tags, well formed, is shown as
/// written, so a stray "&lt;" or an unknown tag never loses text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys match in any letter case. The comparer must also support lookup by character span,
    /// because TryParseColor queries the table without making a string.
    /// </summary>
    private static readonly Dictionary<string, Vector4> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(1f, 1f, 1f, 1f),
        ["black"] = new(0f, 0f, 0f, 1f),
        ["red"] = new(1f, 0f, 0f, 1f),
        ["green"] = new(0f, 0.5f, 0f, 1f),
        ["lime"] = new(0f, 1f, 0f, 1f),
        ["blue"] = new(0f, 0f, 1f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.016f, 1f),
        ["orange"] = new(1f, 0.65f, 0f, 1f),
        ["cyan"] = new(0f, 1f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f, 1f),
        ["grey"] = new(0.5f, 0.5f, 0.5f, 1f),
        ["gray"] = new(0.5f, 0.5f, 0.5f, 1f),
        ["purple"] = new(0.5f, 0f, 0.5f, 1f),
        ["brown"] = new(0.65f, 0.16f, 0.16f, 1f),
    };

    /// <summary>Splits <paramref name="text"/> into styled runs, appended to <paramref name="runs"/>.</summary>
    /// <param name="baseSize">The label's size, for percentage sizes.</param>
    public static void Parse(string? text, float baseSize, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // A depth rather than a flag, so in "<b><b>x</b>y</b>" the y is still bold after the first
        // closing tag.
        int bold = 0;
        var colors = new List<Vector4>();
        var sizes = new List<float>();
        var pending = new StringBuilder();

        // Ends the current run in the style in force. An empty buffer adds nothing, so
        // neighbouring tags such as "<b><color=red>" leave no empty runs.
        void Flush()
        {
            if (pending.Length > 0)
            {
                runs.Add(new TextRun(
                    pending.ToString(),
                    bold > 0,
                    colors.Count > 0 ? colors[^1] : null,
                    sizes.Count > 0 ? sizes[^1] : null));
                pending.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    // A refused tag costs only its "<": that character is kept and the scan moves
                    // on by one. In "a < b <b>c</b>" the first candidate is " b <b", which fails,
                    // yet the real "<b>" inside it is still found.
                    if (TryApply(tag, baseSize, ref bold, colors, sizes, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            pending.Append(c);
            i++;
        }

        Flush();
    }

    /// <summary>The text a reader sees: the runs joined, tags removed.</summary>
    public static string StripTags(string? text)
    {
        var runs = new List<TextRun>();
        // The base size only scales percentage sizes after a tag is accepted, so any value yields
        // the same text here.
        Parse(text, 1f, runs);
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <summary>Reads #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name into RGBA from 0 to 1.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Vector4 color)
    {
        color = default;
        value = value.Trim();
        // The length check keeps a lone quote from being sliced with its end before its start.
        // Only a matching pair is removed, and spaces inside the quotes stay, so they make the
        // value fail.
        if (value.Length > 1 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // At most eight digits always fit in a uint, and this number style refuses signs,
            // spaces and a "0x" prefix.
            if (hex.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            if (hex.Length == 3)
            {
                // Dividing a single digit by 15 equals doubling it and dividing by 255: #F80 gives
                // 1, 8/15 (about 0.533) and 0.
                color = new Vector4(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1f);
            }
            else if (hex.Length == 4)
            {
                color = new Vector4(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
            }
            else if (hex.Length == 6)
            {
                color = new Vector4(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
            }
            else
            {
                color = new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            }

            return true;
        }

        return Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    /// <summary>
    /// Returns false with the style untouched and nothing flushed, so the caller can show the tag
    /// as text. Each branch validates first, then flushes, then changes the style.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, float baseSize, ref int bold, List<Vector4> colors, List<float> sizes, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
            {
                return false;
            }

            flush();
            bold--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0)
            {
                return false;
            }

            flush();
            colors.RemoveAt(colors.Count - 1);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0)
            {
                return false;
            }

            flush();
            sizes.RemoveAt(sizes.Count - 1);
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(tag["color=".Length..], out var color))
            {
                return false;
            }

            flush();
            colors.Add(color);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["size=".Length..].Trim();
            bool percent = value.Length > 0 && value[^1] == '%';
            if (percent)
            {
                value = value[..^1];
            }

            // The finite check matters because "1e40" parses successfully as infinity. Zero and
            // negative sizes are refused too.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !float.IsFinite(size) || size <= 0f)
            {
                return false;
            }

            flush();
            // Percentages refer to the label's size, not the enclosing tag's: with a base of 40,
            // 50% inside 200% gives 20, not 40.
            sizes.Add(percent ? baseSize * size / 100f : size);
            return true;
        }

        return false;
    }
}
