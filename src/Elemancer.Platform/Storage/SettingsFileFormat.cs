using System.Buffers;
using System.Globalization;
using System.Text;

namespace Elemancer.Platform.Storage;

/// <summary>
/// The settings file: a header line, one entry per line as kind, key and value separated by tabs
/// (<c>i</c>, <c>f</c> or <c>s</c>; tabs, line breaks, backslashes, control characters and unpaired
/// surrogates escaped), then an end line. Every entry stands on its own line, so a damaged file still
/// gives up each line that reads cleanly; the end line shows the file was written to the end.
/// </summary>
internal static class SettingsFileFormat
{
    public const string Header = "elemancer-settings 1";
    public const string EndMarker = "end";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyDictionary<string, StoredValue> entries)
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        var into = new ArrayBufferWriter<byte>(64 + (keys.Count * 32));
        Write(entries, keys, into);
        return into.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Appends the file's bytes for <paramref name="entries"/> to <paramref name="into"/>, in the order of
    /// <paramref name="sortedKeys"/> (every key of the entries, in ordinal order). Straight into UTF-8, so a
    /// store that keeps its buffer and its key order writes the file without making garbage.
    /// </summary>
    public static void Write(IReadOnlyDictionary<string, StoredValue> entries, IReadOnlyList<string> sortedKeys, IBufferWriter<byte> into)
    {
        Ascii(Header, into);
        Byte((byte)'\n', into);
        for (int k = 0; k < sortedKeys.Count; k++)
        {
            string key = sortedKeys[k];
            var value = entries[key];
            switch (value.Kind)
            {
                case StoredValueKind.Int:
                    Ascii("i\t", into);
                    Escape(key, into);
                    Byte((byte)'\t', into);
                    Format(value.Int, default, into);
                    break;
                case StoredValueKind.Float:
                    Ascii("f\t", into);
                    Escape(key, into);
                    Byte((byte)'\t', into);
                    Format(value.Float, "R", into);
                    break;
                default:
                    Ascii("s\t", into);
                    Escape(key, into);
                    Byte((byte)'\t', into);
                    Escape(value.Text ?? string.Empty, into);
                    break;
            }

            Byte((byte)'\n', into);
        }

        Ascii(EndMarker, into);
        Byte((byte)'\n', into);
    }

    /// <summary>
    /// Reads every entry that reads cleanly into <paramref name="entries"/> (a later line for the same key
    /// wins). Returns null for a sound file, else why it is damaged.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> bytes, Dictionary<string, StoredValue> entries)
    {
        string? damage = null;
        int badLines = 0;
        bool sawHeader = false;
        bool sawEnd = false;
        int lineNumber = 0;
        while (!bytes.IsEmpty)
        {
            int newline = bytes.IndexOf((byte)'\n');
            if (newline < 0)
            {
                // A line with no line break was cut off mid-write: its value may be short, so it is dropped.
                damage ??= $"line {lineNumber + 1} is cut off";
                break;
            }

            var raw = bytes[..newline];
            bytes = bytes[(newline + 1)..];
            lineNumber++;
            if (!raw.IsEmpty && raw[^1] == (byte)'\r')
            {
                raw = raw[..^1];
            }

            string? line = Decode(raw);
            if (lineNumber == 1)
            {
                sawHeader = line == Header;
                if (sawHeader)
                {
                    continue;
                }

                damage ??= "it does not start with the settings header";
            }

            if (line is null)
            {
                badLines++;
                damage ??= $"line {lineNumber} is not valid text";
                continue;
            }

            if (line.Length == 0)
            {
                continue;
            }

            if (sawEnd)
            {
                badLines++;
                damage ??= $"line {lineNumber} follows the end line";
                continue;
            }

            if (line == EndMarker)
            {
                sawEnd = true;
                continue;
            }

            if (!TryParseEntry(line, out var key, out var value))
            {
                badLines++;
                damage ??= $"line {lineNumber} is not a readable entry";
                continue;
            }

            entries[key] = value;
        }

        if (damage is null && !sawHeader)
        {
            damage = "it is empty";
        }
        else if (damage is null && !sawEnd)
        {
            damage = "it has no end line";
        }

        if (badLines > 1)
        {
            damage += $" ({badLines} unreadable lines)";
        }

        return damage;
    }

    private static string? Decode(ReadOnlySpan<byte> raw)
    {
        try
        {
            return StrictUtf8.GetString(raw);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool TryParseEntry(string line, out string key, out StoredValue value)
    {
        key = string.Empty;
        value = default;
        if (line.Length < 3 || line[1] != '\t')
        {
            return false;
        }

        int split = line.IndexOf('\t', 2);
        if (split < 0 || line.IndexOf('\t', split + 1) >= 0)
        {
            return false;
        }

        var parsedKey = Unescape(line.AsSpan(2, split - 2));
        if (parsedKey is null)
        {
            return false;
        }

        var rest = line.AsSpan(split + 1);
        switch (line[0])
        {
            case 'i' when int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                value = StoredValue.Of(i);
                break;
            case 'f' when float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = StoredValue.Of(f);
                break;
            case 's' when Unescape(rest) is { } text:
                value = StoredValue.Of(text);
                break;
            default:
                return false;
        }

        key = parsedKey;
        return true;
    }

    private static void Escape(string s, IBufferWriter<byte> into)
    {
        // Runs of plain text go to UTF-8 whole; only the escaped characters are written one by one.
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string? escape = c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ => null,
            };
            if (escape is null)
            {
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    i++;
                    continue;
                }

                if (!(c < ' ' || c == '\u007f' || char.IsSurrogate(c)))
                {
                    continue;
                }
            }

            Utf8(s.AsSpan(run, i - run), into);
            run = i + 1;
            if (escape is not null)
            {
                Ascii(escape, into);
            }
            else
            {
                // Unpaired surrogates have no UTF-8 form; the escape keeps the string exactly.
                Ascii("\\u", into);
                Format((int)c, "x4", into);
            }
        }

        Utf8(s.AsSpan(run), into);
    }

    private static void Utf8(ReadOnlySpan<char> text, IBufferWriter<byte> into)
    {
        if (text.IsEmpty)
        {
            return;
        }

        var span = into.GetSpan(StrictUtf8.GetMaxByteCount(text.Length));
        into.Advance(StrictUtf8.GetBytes(text, span));
    }

    private static void Ascii(string text, IBufferWriter<byte> into)
    {
        var span = into.GetSpan(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            span[i] = (byte)text[i];
        }

        into.Advance(text.Length);
    }

    private static void Byte(byte b, IBufferWriter<byte> into)
    {
        into.GetSpan(1)[0] = b;
        into.Advance(1);
    }

    private static void Format<T>(T value, ReadOnlySpan<char> format, IBufferWriter<byte> into)
        where T : IUtf8SpanFormattable
    {
        var span = into.GetSpan(64);
        if (!value.TryFormat(span, out int written, format, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException("a number did not fit its buffer");
        }

        into.Advance(written);
    }

    private static string? Unescape(ReadOnlySpan<char> s)
    {
        if (s.IndexOf('\\') < 0)
        {
            return s.ContainsAnyInRange('\0', '\u001f') ? null : s.ToString();
        }

        var result = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < ' ')
            {
                return null;
            }

            if (c != '\\')
            {
                result.Append(c);
                continue;
            }

            if (++i >= s.Length)
            {
                return null;
            }

            switch (s[i])
            {
                case '\\':
                    result.Append('\\');
                    break;
                case 't':
                    result.Append('\t');
                    break;
                case 'n':
                    result.Append('\n');
                    break;
                case 'r':
                    result.Append('\r');
                    break;
                case 'u' when i + 4 < s.Length
                    && ushort.TryParse(s.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code):
                    result.Append((char)code);
                    i += 4;
                    break;
                default:
                    return null;
            }
        }

        return result.ToString();
    }
}
