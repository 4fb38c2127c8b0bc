using System.Globalization;
using System.Numerics;
using System.Text;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// Writes what a run needs to be played again exactly: the seed, the stored settings and screen at the
/// start, then every frame's length, screen size and the input the host gave before it (pointer, number
/// keys, pause). Frames go to the writer as they happen, so a long run costs no memory. Input made inside a
/// frame (by the game itself) is not written: playing the frames makes it again.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Engine engine;
    private readonly TextWriter writer;
    private readonly HostKeys keys;
    private readonly RecordedFrame frame = new();
    private readonly StringBuilder line = new(128);
    private readonly float usualSeconds;
    private int lastWidth;
    private int lastHeight;
    private Vector4 lastSafeArea;
    private int quietFrames;
    private bool ended;

    /// <param name="tags">Facts of the game that ran (first person, the catalogue it read), kept in the header.</param>
    public InputRecorder(Engine engine, TextWriter writer, float usualSeconds, IEnumerable<KeyValuePair<string, string>>? tags = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(writer);
        this.engine = engine;
        this.writer = writer;
        this.usualSeconds = usualSeconds;
        keys = HostKeys.Of(engine);
        lastWidth = engine.Screen.Width;
        lastHeight = engine.Screen.Height;
        lastSafeArea = engine.Screen.SafeArea;
        writer.WriteLine(InputRecordingFormat.Header);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {engine.Seed}"));
        writer.WriteLine("frame " + InputRecordingFormat.Number(usualSeconds));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {lastWidth} {lastHeight} ") + string.Join(' ', InputRecordingFormat.Number(lastSafeArea.X), InputRecordingFormat.Number(lastSafeArea.Y), InputRecordingFormat.Number(lastSafeArea.Z), InputRecordingFormat.Number(lastSafeArea.W)));
        foreach (var (key, value) in tags ?? [])
        {
            writer.WriteLine($"tag {key} {value}");
        }

        writer.WriteLine("settings " + Convert.ToBase64String(Encoding.UTF8.GetBytes(engine.Settings.Export())));
        writer.WriteLine("frames");
        engine.FrameStarting += OnFrameStarting;
        engine.Pointer.Queued += OnPointer;
        keys.NumberKeyPressed += OnNumberKey;
        keys.PauseChanged += OnPause;
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Notes a fingerprint of the state after the frame just stepped (<c>c TEXT</c>); a replay compares its
    /// own there and can say at which frame it left the recorded run.
    /// </summary>
    public void Checkpoint(string fingerprint)
    {
        if (ended)
        {
            return;
        }

        FlushQuiet();
        writer.WriteLine("c " + fingerprint);
    }

    /// <summary>Ends the frames and writes what the run came to (<c>result KEY VALUE</c> lines), once.</summary>
    public void End(IEnumerable<KeyValuePair<string, string>> results)
    {
        if (ended)
        {
            return;
        }

        Detach();
        ended = true;
        FlushQuiet();
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {Frames}"));
        foreach (var (key, value) in results)
        {
            writer.WriteLine($"result {key} {value}");
        }

        writer.Flush();
    }

    public void Dispose()
    {
        End([]);
        writer.Dispose();
    }

    private void Detach()
    {
        engine.FrameStarting -= OnFrameStarting;
        engine.Pointer.Queued -= OnPointer;
        keys.NumberKeyPressed -= OnNumberKey;
        keys.PauseChanged -= OnPause;
    }

    private void OnFrameStarting(float seconds)
    {
        Frames++;
        int w = engine.Screen.Width;
        int h = engine.Screen.Height;
        var safe = engine.Screen.SafeArea;
        bool screenChanged = w != lastWidth || h != lastHeight || safe != lastSafeArea;
        bool usual = BitConverter.SingleToInt32Bits(seconds) == BitConverter.SingleToInt32Bits(usualSeconds);
        if (usual && !screenChanged && frame.Inputs.Count == 0)
        {
            quietFrames++;
            return;
        }

        FlushQuiet();
        frame.Seconds = seconds;
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        frame.SafeArea = safe;
        line.Clear();
        InputRecordingFormat.WriteFrame(line, frame, usualSeconds, screenChanged);
        writer.WriteLine(line);
        frame.Inputs.Clear();
        lastWidth = w;
        lastHeight = h;
        lastSafeArea = safe;
    }

    private void FlushQuiet()
    {
        if (quietFrames > 0)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"n {quietFrames}"));
            quietFrames = 0;
        }
    }

    private void OnPointer(PointerEventKind kind, Vector2 position)
    {
        if (!engine.Time.InFrame)
        {
            var recorded = kind switch
            {
                PointerEventKind.Press => RecordedInputKind.Press,
                PointerEventKind.Release => RecordedInputKind.Release,
                _ => RecordedInputKind.Move,
            };
            frame.Inputs.Add(new RecordedInput(recorded, position));
        }
    }

    private void OnNumberKey(int number)
    {
        if (!engine.Time.InFrame)
        {
            frame.Inputs.Add(new RecordedInput(RecordedInputKind.NumberKey, Vector2.Zero, number));
        }
    }

    private void OnPause(bool paused)
    {
        if (!engine.Time.InFrame)
        {
            frame.Inputs.Add(new RecordedInput(RecordedInputKind.Pause, Vector2.Zero, paused ? 1 : 0));
        }
    }
}
