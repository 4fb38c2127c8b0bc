using System.Globalization;
using System.Text;

namespace Elemancer.Platform.Diagnostics;

/// <summary>
/// Text from a file, shown back in a message: control characters (a terminal's escape sequences among
/// them), invisible direction marks and unpaired surrogates are written as <c>\uXXXX</c>, and long text
/// is cut, so a hostile or broken file can neither drive the terminal nor flood it.
/// </summary>
public static class SafeText
{
    public const int DefaultLength = 60;

    /// <summary>The text between double quotes, escaped and cut to <paramref name="maxLength"/> characters.</summary>
    public static string Quote(string? text, int maxLength = DefaultLength) => "\"" + Printable(text, maxLength, quoted: true) + "\"";

    /// <summary>The text escaped and cut to <paramref name="maxLength"/> characters, without quotes.</summary>
    public static string Printable(string? text, int maxLength = DefaultLength) => Printable(text, maxLength, quoted: false);

    private static string Printable(string? text, int maxLength, bool quoted)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var result = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (shown >= maxLength)
            {
                result.Append('…');
                break;
            }

            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                result.Append(c).Append(text[++i]);
            }
            else if (quoted && (c == '"' || c == '\\'))
            {
                result.Append('\\').Append(c);
            }
            else if (NeedsEscape(c))
            {
                result.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                result.Append(c);
            }

            shown++;
        }

        return result.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
