/*
 * Records a headless run to text, replays it into a second engine and compares what a scene saw in
 * both. A Journal component writes one line a frame, with key and pause events in between, so
 * equal journals mean equal time, input, screen and random draws. A replay needs its steps in
 * order: read the recording, build the host with its seed, prepare the engine, start the scene,
 * then step until StepNext returns false. Other tests cover the compact form of quiet frames,
 * checkpoints and the messages for broken recordings.
 */
using System.Globalization;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Input;

namespace Elemancer.Platform.Tests.Hosting;

public sealed class InputRecordingTests
{
    [Fact]
    public void Replay_GivesTheEngineTheSameFramesAndInput_AsTheRecordedRun()
    {
        var text = new StringWriter();
        List<string> recorded;
        using (var host = NewHost(seed: 77))
        {
            // Settings made before the recorder exists must still reach the replay. The tab and
            // the accented letters test that the text form carries such characters unharmed.
            host.Engine.Settings.SetInt("LevelIndex", 4);
            host.Engine.Settings.SetString("Name", "tab\tand ünïcode");
            using var recorder = new InputRecorder(host.Engine, text, 1f / 60f, [new("first-person", "false")]);
            var journal = Start(host);
            var keys = HostKeys.Of(host.Engine);
            for (int frame = 0; frame < 240; frame++)
            {
                // Every 37 frames the pattern starts over: a press held over several frames with
                // moves in between, a number key, a pause of three frames and a new screen size.
                // The remaining frames get no input.
                switch (frame % 37)
                {
                    case 3:
                        host.Engine.Pointer.Press(new Vector2(frame, 480.25f));
                        break;
                    case 4:
                        host.Engine.Pointer.Move(new Vector2(frame + 0.5f, 470f));
                        // A second move in the same frame makes the recording hold more than one
                        // input for that frame.
                        host.Engine.Pointer.Move(new Vector2(frame + 1.5f, 460f));
                        break;
                    case 6:
                        host.Engine.Pointer.Release(new Vector2(frame, 455f));
                        break;
                    case 9:
                        // Frames 9, 46 and 83 give keys 1, 2 and 3, which is where the "key 3"
                        // looked for below comes from.
                        keys.ReportNumberKey(1 + (frame % 9));
                        break;
                    case 12:
                        keys.SetPaused(true);
                        break;
                    case 15:
                        keys.SetPaused(false);
                        break;
                    case 20:
                        host.Engine.Screen.SetSize(800 + frame, 600, new Vector4(0, 10, 800 + frame, 580));
                        break;
                }

                // Real frames are not all alike.
                host.Engine.Step(frame % 11 == 0 ? 1f / 30f : 1f / 60f);
            }

            recorder.End([new("outcome", "done")]);
            recorded = journal.Lines;
        }

        using var replay = new InputReplay(new StringReader(text.ToString()));
        using var again = NewHost(replay.Seed);
        // Prepare has to come before Start so that the scene begins with the recorded settings.
        // The seed has already gone in through the host's options.
        replay.Prepare(again.Engine);
        var replayed = Start(again);
        while (replay.StepNext(again.Engine))
        {
        }

        Assert.Equal(77, replay.Seed);
        Assert.Equal("false", replay.Tags["first-person"]);
        Assert.Equal("done", replay.Results["outcome"]);
        Assert.Equal(240, replay.Played);
        Assert.Equal(240, replay.RecordedFrames);
        Assert.Equal("tab\tand ünïcode", again.Engine.Settings.GetString("Name"));
        // Each line ends with a random draw, so one draw too many or too few in the replay would
        // change the lines that follow.
        Assert.Equal(recorded, replayed.Lines);
        // These two checks make sure that key and pause events happened at all, since two journals
        // lacking them would also be equal.
        Assert.Contains(recorded, l => l.Contains("key 3", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("paused", StringComparison.Ordinal));
    }

    [Fact]
    public void QuietFrames_AreWrittenAsOneLine_AndCheckpointsComeBackAfterTheirFrame()
    {
        var text = new StringWriter();
        using (var host = NewHost(seed: 1))
        {
            using var recorder = new InputRecorder(host.Engine, text, 1f / 60f);
            host.Step(500);
            recorder.Checkpoint("after-500");
            host.Engine.Pointer.Press(new Vector2(1, 2));
            host.Step(1);
            recorder.Checkpoint("after-501");
            host.Step(99);
            recorder.End([]);
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The 500 frames without input before the checkpoint share a single line.
        Assert.Contains("n 500", lines);
        Assert.True(lines.Length < 20, "quiet frames should take one line");

        using var replay = new InputReplay(new StringReader(text.ToString()));
        using var again = NewHost(replay.Seed);
        var seen = new List<(long Frame, string Checkpoint)>();
        while (replay.StepNext(again.Engine))
        {
            // The checkpoint is read after the step, so Played already counts the frame it
            // follows: 500 for the first, 501 for the one after the press.
            if (replay.Checkpoint is { } c)
            {
                seen.Add((replay.Played, c));
            }
        }

        Assert.Equal([(500L, "after-500"), (501L, "after-501")], seen);
        // 500 quiet frames, 1 with the press and 99 more.
        Assert.Equal(600, replay.Played);
    }

    [Theory]
    [InlineData("not a recording\n", "line 1")]
    [InlineData("elemancer-recording 1\nseed x\nframes\n", "line 2: \"x\" is not a whole number")]
    [InlineData("elemancer-recording 1\nseed 1\nframes\nf = q 1 2\nend 1\n", "line 4: \"q\" is not an input")]
    [InlineData("elemancer-recording 1\nseed 1\nframes\nf = p 1\nend 1\n", "line 4: \"p\" is not an input, or it is cut short")]
    [InlineData("elemancer-recording 1\nseed 1\nframes\nn 3\n", "cut short")]
    [InlineData("elemancer-recording 1\nseed 1\nframes\nf = p \u001b[2J 1\nend 1\n", "\\u001b[2J")]
    public void BrokenRecording_StopsWithTheLineAndWhatIsWrong(string text, string expected)
    {
        // Reading the header and stepping both happen inside the lambda, so a row passes whichever
        // of them meets the broken line.
        var error = Assert.Throws<FormatException>(() =>
        {
            using var replay = new InputReplay(new StringReader(text));
            using var host = NewHost(replay.Seed);
            while (replay.StepNext(host.Engine))
            {
            }
        });

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // A terminal would act on a raw escape character in the message, so it must appear spelled
        // out as text.
        Assert.DoesNotContain('\u001b', error.Message);
    }

    private static HeadlessHost NewHost(int seed) => new(new EngineOptions { Seed = seed });

    /// <summary>
    /// Loading the scene runs the builder that sets journal, so LoadScene must come before the
    /// return. The key handlers write to the same list as OnFrame, which keeps events and frames in
    /// the order they happened.
    /// </summary>
    private static Journal Start(HeadlessHost host)
    {
        Journal? journal = null;
        host.AddScene(0, "s", _ => journal = new SceneObject("j").Add<Journal>());
        host.LoadScene(0);
        var keys = HostKeys.Of(host.Engine);
        keys.NumberKeyPressed += n => journal!.Lines.Add($"key {n}");
        keys.PauseChanged += p => journal!.Lines.Add(p ? "paused" : "resumed");
        return journal!;
    }

    // Writes down what the scene sees each frame: time, pointer, screen and a random draw.
    private sealed class Journal : Component
    {
        public List<string> Lines { get; } = [];

        protected internal override void OnFrame()
        {
            // The R format writes floats so that they read back exactly, and the invariant culture
            // keeps the text the same on every machine, so comparing strings compares the values.
            var p = Engine.Pointer;
            Lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"{Engine.Time.FrameCount} {Engine.Time.Time:R} {p.WentDown} {p.IsHeld} {p.WentUp} {p.UiWentDown} {p.Position.X:R},{p.Position.Y:R} {Engine.Screen.Width}x{Engine.Screen.Height} {Engine.Screen.SafeArea} {Engine.Random.NextUInt()}"));
        }
    }
}
