using System.Globalization;
using Elemancer.Game.Content;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Soak;

/// <summary>
/// Plays a recording headless, as fast as the machine runs, with the soak's checks watching, and compares
/// where it ends (outcome and state hash) with where the recorded run ended.
/// </summary>
public static class ReplayRunner
{
    /// <summary>What a replay came to.</summary>
    public sealed record Result(long Frames, string Outcome, string Hash, bool Matches, bool Clean, string Line);

    /// <exception cref="FormatException">The file is not a readable recording.</exception>
    /// <exception cref="CatalogueException">The level catalogue is missing or broken.</exception>
    public static Result Run(string path, TextWriter output, string? assetsDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var replay = new InputReplay(new StreamReader(path));
        var setup = new GameSetup
        {
            FirstPerson = replay.Tags.GetValueOrDefault(RunRecording.FirstPersonTag) == "true",
            AssetsDirectory = assetsDirectory ?? new GameSetup().AssetsDirectory,
        };
        if (replay.Tags.TryGetValue(RunRecording.CatalogueTag, out var recorded) && recorded != RunRecording.CatalogueFingerprint(setup))
        {
            output.WriteLine("replay: the level catalogue has changed since this was recorded; the run may go differently");
        }

        string outcome;
        string hash;
        long leftAt = -1;
        SoakChecks checks;
        using (var host = new HeadlessHost(new EngineOptions { Seed = replay.Seed }, replay.UsualSeconds))
        {
            var engine = host.Engine;
            replay.Prepare(engine);
            bool soak = replay.Tags.GetValueOrDefault(RunRecording.SoakTag) == "true";
            if (soak)
            {
                SoakRunner.UseSilentAudio(engine);
            }

            GameBootstrap.Start(engine, setup);
            checks = new SoakChecks(engine);
            var rules = soak ? new SoakRules(engine, checks) : null;
            if (soak)
            {
                // The soak weighed the heap here with a full, compacting collection; moved arrays can shift the
                // physics' floating-point results by a hair, so the replay collects at the same moment too.
                checks.LevelEnded = ended =>
                {
                    if (ended == SoakRunner.HeapStartLevel)
                    {
                        SoakRunner.Heap();
                    }
                };
            }

            var tally = new RunTally();
            while (replay.StepNext(engine))
            {
                // The order of the soak runner's own: checks, its rules, then the recording's tally and fingerprint.
                checks.AfterFrame();
                rules?.AfterFrame();
                tally.AfterFrame();
                if (replay.Checkpoint is { } expected && leftAt < 0 && GameStateHash.Of(engine) != expected)
                {
                    leftAt = replay.Played;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: the state after frame {leftAt} differs from the recording's; the replay went its own way there"));
                }
            }

            outcome = tally.Outcome(engine);
            hash = GameStateHash.Of(engine);
            checks.Dispose();
        }

        bool hasResult = replay.Results.TryGetValue(RunRecording.OutcomeKey, out var recordedOutcome) & replay.Results.TryGetValue(RunRecording.HashKey, out var recordedHash);
        bool matches = hasResult && recordedOutcome == outcome && recordedHash == hash;
        foreach (var fault in checks.Faults.Take(10))
        {
            output.WriteLine(fault);
        }

        string line = string.Create(CultureInfo.InvariantCulture, $"replay: frames={replay.Played} {outcome} hash={hash} ");
        line += !hasResult ? "(the recording has no result to compare with)"
            : matches ? "(the same as the recording)"
            : $"(the recording ended {recordedOutcome} hash={recordedHash})";
        if (!checks.Clean)
        {
            line += string.Create(CultureInfo.InvariantCulture, $"; soak checks: exceptions={checks.Exceptions} stalls={checks.Stalls} census_faults={checks.CensusFaults}");
        }

        output.WriteLine(line);
        return new Result(replay.Played, outcome, hash, matches, checks.Clean, line);
    }
}
