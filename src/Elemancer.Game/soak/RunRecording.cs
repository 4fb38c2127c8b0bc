using System.Security.Cryptography;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Soak;

/// <summary>
/// Records a run of the game (windowed or headless, played or botted) into a file that <c>--replay</c>
/// plays again headless: the input recording, plus the game's own facts in its header (first person, the
/// catalogue it read) and what the run came to at its end (outcome and state hash).
/// </summary>
public sealed class RunRecording : IRunObserver, IDisposable
{
    public const string OutcomeKey = "outcome";
    public const string HashKey = "hash";
    public const string FirstPersonTag = "first-person";
    public const string CatalogueTag = "catalogue";

    /// <summary>Set on a soak's recording: its replay keeps to the soak's own rules (<see cref="SoakRules"/>).</summary>
    public const string SoakTag = "soak";

    /// <summary>Frames between two fingerprints of the state (ten seconds at 60 frames a second).</summary>
    public const int CheckpointFrames = 600;

    private readonly TextWriter writer;
    private readonly GameSetup setup;
    private readonly float frameSeconds;
    private readonly RunTally tally = new();
    private InputRecorder? recorder;
    private Engine? engine;

    public RunRecording(TextWriter writer, GameSetup setup, float frameSeconds)
    {
        this.writer = writer;
        this.setup = setup;
        this.frameSeconds = frameSeconds;
    }

    /// <summary>Extra facts for the header, set before <see cref="Started"/>.</summary>
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    /// <summary>Extra results written at the end (the soak's findings).</summary>
    public Dictionary<string, string> ExtraResults { get; } = new(StringComparer.Ordinal);

    public string? Outcome { get; private set; }

    public string? Hash { get; private set; }

    /// <summary>A recording to a file (created, or replaced).</summary>
    public static RunRecording ToFile(string path, GameSetup setup, float frameSeconds)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new RunRecording(new StreamWriter(path, append: false) { AutoFlush = false }, setup, frameSeconds);
    }

    /// <summary>A short fingerprint of the catalogue file, so a replay can tell that the levels have changed since.</summary>
    public static string CatalogueFingerprint(GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        try
        {
            using var stream = File.OpenRead(setup.CataloguePath);
            return Convert.ToHexString(SHA256.HashData(stream), 0, 8).ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }

    public void Started(Engine engine)
    {
        this.engine = engine;
        var tags = new Dictionary<string, string>(Tags, StringComparer.Ordinal)
        {
            [FirstPersonTag] = setup.FirstPerson ? "true" : "false",
            [CatalogueTag] = CatalogueFingerprint(setup),
        };
        recorder = new InputRecorder(engine, writer, frameSeconds, tags);
    }

    public void AfterFrame()
    {
        tally.AfterFrame();
        if (recorder is not null && engine is not null && recorder.Frames % CheckpointFrames == 0)
        {
            recorder.Checkpoint(GameStateHash.Of(engine));
        }
    }

    public void Finished(Engine engine)
    {
        if (recorder is null)
        {
            return;
        }

        Outcome = tally.Outcome(engine);
        Hash = GameStateHash.Of(engine);
        var results = new Dictionary<string, string>(ExtraResults, StringComparer.Ordinal) { [OutcomeKey] = Outcome, [HashKey] = Hash };
        recorder.End(results);
    }

    public void Dispose()
    {
        recorder?.Dispose();
        writer.Dispose();
    }
}
