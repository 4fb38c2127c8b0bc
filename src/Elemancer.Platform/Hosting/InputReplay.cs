using System.Globalization;
using System.Numerics;
using System.Text;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// Reads a recording written by <see cref="InputRecorder"/> and plays it into an engine frame by frame:
/// the header first (<see cref="Prepare"/> restores the seed's engine settings and screen), then each
/// <see cref="StepNext"/> gives one frame its input and steps it. Frames are read as they are played.
/// A recording that does not read cleanly stops with a <see cref="FormatException"/> naming the line.
/// </summary>
public sealed class InputReplay : IDisposable
{
    private readonly TextReader reader;
    private readonly RecordedFrame frame = new();
    private int lineNumber;
    private int quietLeft;
    private string? peekedLine;
    private bool finished;

    public InputReplay(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        this.reader = reader;
        if (Next() != InputRecordingFormat.Header)
        {
            throw InputRecordingFormat.Bad(lineNumber, "this is not an Elemancer recording");
        }

        while (true)
        {
            var text = Next() ?? throw InputRecordingFormat.Bad(lineNumber, "the recording ends before its frames");
            if (text == "frames")
            {
                break;
            }

            var (key, rest) = Split(text);
            switch (key)
            {
                case "seed":
                    Seed = InputRecordingFormat.ReadInt(rest, lineNumber);
                    break;
                case "frame":
                    UsualSeconds = InputRecordingFormat.ReadFloat(rest, lineNumber);
                    break;
                case "screen":
                    var numbers = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (numbers.Length != 6)
                    {
                        throw InputRecordingFormat.Bad(lineNumber, "the screen needs its size and safe area");
                    }

                    ScreenWidth = InputRecordingFormat.ReadInt(numbers[0], lineNumber);
                    ScreenHeight = InputRecordingFormat.ReadInt(numbers[1], lineNumber);
                    SafeArea = new Vector4(
                        InputRecordingFormat.ReadFloat(numbers[2], lineNumber),
                        InputRecordingFormat.ReadFloat(numbers[3], lineNumber),
                        InputRecordingFormat.ReadFloat(numbers[4], lineNumber),
                        InputRecordingFormat.ReadFloat(numbers[5], lineNumber));
                    break;
                case "tag":
                    var (name, value) = Split(rest);
                    Tags[name] = value;
                    break;
                case "settings":
                    try
                    {
                        Settings = Encoding.UTF8.GetString(Convert.FromBase64String(rest));
                    }
                    catch (FormatException)
                    {
                        throw InputRecordingFormat.Bad(lineNumber, "the settings are not readable");
                    }

                    break;
                default:
                    throw InputRecordingFormat.Bad(lineNumber, "unknown header line");
            }
        }

        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.SafeArea = SafeArea;
    }

    public int Seed { get; }

    public float UsualSeconds { get; } = 1f / 60f;

    public int ScreenWidth { get; } = 540;

    public int ScreenHeight { get; } = 960;

    public Vector4 SafeArea { get; } = new(0, 0, 540, 960);

    /// <summary>Every stored setting at the start of the recorded run, in the settings file's text.</summary>
    public string Settings { get; } = string.Empty;

    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>What the recorded run came to; filled once the last frame has been played.</summary>
    public Dictionary<string, string> Results { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames the recording says it holds (known once played to the end).</summary>
    public long RecordedFrames { get; private set; } = -1;

    public long Played { get; private set; }

    /// <summary>The recorded fingerprint of the state after the frame just played, when there is one.</summary>
    public string? Checkpoint { get; private set; }

    /// <summary>Gives a fresh engine (made with <see cref="Seed"/>) the recorded start: settings and screen size.</summary>
    public void Prepare(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Settings.Import(Settings))
        {
            throw new FormatException("the recording's settings do not read cleanly");
        }

        engine.Screen.SetSize(ScreenWidth, ScreenHeight, SafeArea);
    }

    /// <summary>Plays the next frame into <paramref name="engine"/>; false once the recording is over.</summary>
    public bool StepNext(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!ReadFrame())
        {
            return false;
        }

        Played++;
        Checkpoint = null;
        if (quietLeft == 0 && PeekLine() is { } peeked && peeked.StartsWith("c ", StringComparison.Ordinal))
        {
            Checkpoint = peeked[2..];
            peekedLine = null;
        }

        engine.Screen.SetSize(frame.ScreenWidth, frame.ScreenHeight, frame.SafeArea);
        var keys = HostKeys.Of(engine);
        foreach (var input in frame.Inputs)
        {
            switch (input.Kind)
            {
                case RecordedInputKind.Press:
                    engine.Pointer.Press(input.Position);
                    break;
                case RecordedInputKind.Move:
                    engine.Pointer.Move(input.Position);
                    break;
                case RecordedInputKind.Release:
                    engine.Pointer.Release(input.Position);
                    break;
                case RecordedInputKind.NumberKey:
                    keys.ReportNumberKey(input.Number);
                    break;
                case RecordedInputKind.Pause:
                    keys.SetPaused(input.Number != 0);
                    break;
            }
        }

        engine.Step(frame.Seconds);
        return true;
    }

    public void Dispose() => reader.Dispose();

    private bool ReadFrame()
    {
        if (quietLeft > 0)
        {
            quietLeft--;
            frame.Seconds = UsualSeconds;
            frame.Inputs.Clear();
            return true;
        }

        if (finished)
        {
            return false;
        }

        var text = Next() ?? throw InputRecordingFormat.Bad(lineNumber, "the recording is cut short (no end line)");
        var tokens = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (tokens.Length > 0 ? tokens[0] : string.Empty)
        {
            case "n":
                quietLeft = tokens.Length == 2 ? InputRecordingFormat.ReadInt(tokens[1], lineNumber) : throw InputRecordingFormat.Bad(lineNumber, "\"n\" needs a count");
                return ReadFrame();
            case "f":
                InputRecordingFormat.ReadFrame(tokens, lineNumber, UsualSeconds, frame);
                return true;
            case "c":
                // A fingerprint after a frame already played (a replay that read past it did not look).
                return ReadFrame();
            case "end":
                finished = true;
                RecordedFrames = tokens.Length == 2 ? long.Parse(tokens[1], CultureInfo.InvariantCulture) : -1;
                ReadResults();
                return false;
            default:
                throw InputRecordingFormat.Bad(lineNumber, "not a frame line");
        }
    }

    private void ReadResults()
    {
        while (Next() is { } text)
        {
            var (key, rest) = Split(text);
            if (key == "result")
            {
                var (name, value) = Split(rest);
                Results[name] = value;
            }
        }
    }

    private string? Next()
    {
        if (peekedLine is { } line)
        {
            peekedLine = null;
            return line;
        }

        lineNumber++;
        return reader.ReadLine();
    }

    private string? PeekLine()
    {
        if (peekedLine is null)
        {
            lineNumber++;
            peekedLine = reader.ReadLine();
        }

        return peekedLine;
    }

    private static (string Key, string Value) Split(string text)
    {
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (text, string.Empty) : (text[..space], text[(space + 1)..]);
    }
}
