using System.Diagnostics;
using System.Globalization;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Verify;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// The catalogue verifier with one seed per entry, against the bot playing the same entries back to back in
/// one engine, each once, won or lost (as <c>--autoplay N --headless</c> plays, but without replaying a lost
/// level); then the heaviest level's frame, played by the bot, against the same level standing still before
/// its start. Three rounds each; min / median / max. A run that throws, logs an error or outlasts its time
/// limit fails the benchmark: it did not do the work being timed.
/// </summary>
public sealed class VerifyBenchmark : IBenchmark
{
    private const int Rounds = 3;

    /// <summary>The whole catalogue should verify within this on the game's development machine.</summary>
    private const double TargetSeconds = 60;

    public string Name => "verify";

    public int Run(string[] args)
    {
        var setup = new GameSetup();
        var verifyTimes = new double[Rounds];
        var autoplayTimes = new double[Rounds];
        VerifyReport? report = null;
        var perFrame = new Dictionary<int, List<double>>();
        for (int round = 0; round < Rounds; round++)
        {
            long start = Stopwatch.GetTimestamp();
            report = CatalogueVerifier.Run(new VerifyOptions { Seeds = 1, Run = new EntryRunOptions { Setup = setup } }, TextWriter.Null);
            verifyTimes[round] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (report.Exceptions > 0 || report.Timeouts > 0)
            {
                Console.Error.WriteLine($"verify: the verifier's runs did not all end cleanly: {report.Summary}");
                return 1;
            }

            foreach (var entry in report.Entries)
            {
                var run = entry.Runs[0];
                (perFrame.TryGetValue(entry.Index, out var times) ? times : perFrame[entry.Index] = []).Add(run.StepWallSeconds / run.Frames);
            }

            start = Stopwatch.GetTimestamp();
            int played = PlayEachOnce(report.Entries.Count, setup);
            autoplayTimes[round] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (played != report.Entries.Count)
            {
                Console.Error.WriteLine($"verify: the baseline's bot finished {played} of {report.Entries.Count} levels, so it did not play the same levels");
                return 1;
            }
        }

        // The heaviest level: the most wall time per frame, by its median over the verify rounds.
        var heaviest = report!.Entries.MaxBy(e => Median([.. perFrame[e.Index]]))!;
        var playing = new double[Rounds];
        var still = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            var run = EntryRunner.Play(heaviest.Index, 1, new EntryRunOptions { Setup = setup });
            var rest = EntryRunner.Play(heaviest.Index, 1, new EntryRunOptions { Setup = setup, Player = static _ => static () => { }, TimeLimit = (float)(run.Frames * EntryRunner.FrameSeconds) });
            if (run.Outcome is not (EntryOutcome.Won or EntryOutcome.Lost) || rest.Outcome != EntryOutcome.TimedOut)
            {
                Console.Error.WriteLine($"verify: the heaviest level's runs ended {run.Outcome} and {rest.Outcome}, not played out and still standing");
                return 1;
            }

            playing[round] = run.StepWallSeconds * 1e6 / run.Frames;
            still[round] = rest.StepWallSeconds * 1e6 / rest.Frames;
        }

        double median = Median(verifyTimes);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"verify: entries={report.Entries.Count} seeds=1 wall_s={Spread(verifyTimes)} baseline_wall_s={Spread(autoplayTimes)} ratio={median / Median(autoplayTimes):0.00} target_s={TargetSeconds:0} within_target={(median < TargetSeconds ? "yes" : "no")}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"verify: heaviest={heaviest.Name} layout={heaviest.Layout} frames={heaviest.Runs[0].Frames} us_per_frame={Spread(playing)} baseline_us={Spread(still)} ratio={Median(playing) / Median(still):0.00}"));
        return 0;
    }

    /// <summary>The bot plays entries 0 to <paramref name="entries"/> − 1 once each in one engine; returns how many it finished.</summary>
    private static int PlayEachOnce(int entries, GameSetup setup)
    {
        string root = Path.Combine(Path.GetTempPath(), "elemancer-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, ConfigDirectory = Path.Combine(root, "config"), DataDirectory = Path.Combine(root, "data") }, EntryRunner.FrameSeconds);
            var engine = host.Engine;
            engine.Screen.SetSize(540, 960);
            engine.Settings.SetInt(Constants.LevelIndexPrefsTag, 0);
            GameBootstrap.Start(engine, setup);
            int finished = 0;
            for (int entry = 0; entry < entries; entry++)
            {
                if (entry > 0)
                {
                    engine.Settings.SetInt(Constants.LevelIndexPrefsTag, entry);
                    engine.LoadScene(0);
                }

                var bot = new AutoplayBot(engine, 1, TextWriter.Null);
                long limit = (long)((EntryRunOptions.DefaultTimeLimit + 5f) / EntryRunner.FrameSeconds);
                for (long frame = 0; frame < limit && !bot.Finished; frame++)
                {
                    bot.BeforeFrame();
                    host.Step();
                }

                finished += bot.Played;
            }

            return finished;
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Spread(double[] values) =>
        string.Create(CultureInfo.InvariantCulture, $"{values.Min():0.00}/{Median(values):0.00}/{values.Max():0.00}");
}
