using System.Globalization;
using System.Numerics;
using System.Text;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// The text of a recording, one line each:
/// <code>
/// elemancer-recording 1
/// seed 42
/// frame 0.016666668           the usual frame length
/// screen 540 960 0 0 540 960  the screen size and safe area at the start
/// tag first-person false      facts of the game that ran (any number)
/// settings BASE64             every stored setting at the start, in the settings file's text
/// frames
/// n 120                       120 frames of the usual length, screen unchanged, no input
/// f = p 270 480               one frame: "=" the usual length (or a length), then its inputs (and a new screen)
/// c 5e1f09a2c4d3b7e8          a fingerprint of the state after the frame before it
/// end 121
/// result KEY VALUE            what the run came to (written once it ended)
/// </code>
/// Inputs: p/m/r X Y (press, move, release), k N (number key), z 1/0 (pause, resume), s W H X Y SW SH
/// (screen size and safe area).
/// Numbers are written so they read back bit for bit.
/// </summary>
internal static class InputRecordingFormat
{
    public const string Header = "elemancer-recording 1";

    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static float ReadFloat(string text, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : throw Bad(line, $"\"{Short(text)}\" is not a number");

    public static int ReadInt(string text, int line) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw Bad(line, $"\"{Short(text)}\" is not a whole number");

    public static void WriteFrame(StringBuilder line, RecordedFrame frame, float usual, bool screenChanged)
    {
        line.Append("f ").Append(frame.Seconds == usual && BitConverter.SingleToInt32Bits(frame.Seconds) == BitConverter.SingleToInt32Bits(usual) ? "=" : Number(frame.Seconds));
        if (screenChanged)
        {
            line.Append(" s ").Append(frame.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(frame.ScreenHeight.ToString(CultureInfo.InvariantCulture));
            var a = frame.SafeArea;
            line.Append(' ').Append(Number(a.X)).Append(' ').Append(Number(a.Y)).Append(' ').Append(Number(a.Z)).Append(' ').Append(Number(a.W));
        }

        foreach (var input in frame.Inputs)
        {
            switch (input.Kind)
            {
                case RecordedInputKind.NumberKey:
                    line.Append(" k ").Append(input.Number.ToString(CultureInfo.InvariantCulture));
                    break;
                case RecordedInputKind.Pause:
                    line.Append(" z ").Append(input.Number.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    line.Append(input.Kind switch { RecordedInputKind.Press => " p ", RecordedInputKind.Move => " m ", _ => " r " })
                        .Append(Number(input.Position.X)).Append(' ').Append(Number(input.Position.Y));
                    break;
            }
        }
    }

    /// <summary>Reads an "f" line's tokens (after the "f") into <paramref name="frame"/>.</summary>
    public static void ReadFrame(string[] tokens, int line, float usual, RecordedFrame frame)
    {
        frame.Inputs.Clear();
        if (tokens.Length < 2)
        {
            throw Bad(line, "a frame needs its length");
        }

        frame.Seconds = tokens[1] == "=" ? usual : ReadFloat(tokens[1], line);
        int i = 2;
        while (i < tokens.Length)
        {
            string kind = tokens[i];
            int needs = kind is "p" or "m" or "r" ? 2 : kind is "s" ? 6 : kind is "k" or "z" ? 1 : -1;
            if (needs < 0 || i + needs >= tokens.Length)
            {
                throw Bad(line, $"\"{Short(kind)}\" is not an input, or it is cut short");
            }

            switch (kind)
            {
                case "s":
                    frame.ScreenWidth = ReadInt(tokens[i + 1], line);
                    frame.ScreenHeight = ReadInt(tokens[i + 2], line);
                    frame.SafeArea = new Vector4(ReadFloat(tokens[i + 3], line), ReadFloat(tokens[i + 4], line), ReadFloat(tokens[i + 5], line), ReadFloat(tokens[i + 6], line));
                    break;
                case "k":
                    frame.Inputs.Add(new RecordedInput(RecordedInputKind.NumberKey, Vector2.Zero, ReadInt(tokens[i + 1], line)));
                    break;
                case "z":
                    frame.Inputs.Add(new RecordedInput(RecordedInputKind.Pause, Vector2.Zero, ReadInt(tokens[i + 1], line)));
                    break;
                default:
                    var position = new Vector2(ReadFloat(tokens[i + 1], line), ReadFloat(tokens[i + 2], line));
                    var which = kind == "p" ? RecordedInputKind.Press : kind == "m" ? RecordedInputKind.Move : RecordedInputKind.Release;
                    frame.Inputs.Add(new RecordedInput(which, position));
                    break;
            }

            i += needs + 1;
        }
    }

    public static FormatException Bad(int line, string problem) => new($"line {line}: {problem}");

    private static string Short(string text) => SafeText.Printable(text, 20);
}
