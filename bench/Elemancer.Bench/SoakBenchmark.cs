using System.Diagnostics;
using System.Globalization;
using Elemancer.Game.Content;
using Elemancer.Game.Soak;

namespace Elemancer.Bench;

/// <summary>
/// The soak's heap: the managed heap after a full collection at level 10 (the baseline: start-up settled)
/// and at level 1,000 of the monkey's random play, for three seeds; min / median / max of each and of the
/// growth between them (target: within 10 %). A run the soak finds a fault in is not a result.
/// Optional argument: the number of levels (default 1000).
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private const int Rounds = 3;
    private const double TargetGrowth = 0.10;

    public string Name => "soak";

    public int Run(string[] args)
    {
        int levels = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 1000;
        var setup = new GameSetup();
        var start = new double[Rounds];
        var end = new double[Rounds];
        var growth = new double[Rounds];
        var seconds = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            var replay = Path.Combine(Path.GetTempPath(), $"elemancer-soak-bench-{round + 1}.recording");
            long began = Stopwatch.GetTimestamp();
            var result = SoakRunner.Run(levels, round + 1, setup, TextWriter.Null, replay);
            seconds[round] = Stopwatch.GetElapsedTime(began).TotalSeconds;
            if (!result.Clean)
            {
                Console.Error.WriteLine($"soak: seed {round + 1} found faults ({result.Line}); its replay is in {replay}");
                return 1;
            }

            start[round] = result.HeapStartBytes / 1048576.0;
            end[round] = result.HeapEndBytes / 1048576.0;
            growth[round] = (result.HeapEndBytes - result.HeapStartBytes) / (double)result.HeapStartBytes;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak: heap at level 10 {Spread(start, "0.0")} MB, at level {levels} {Spread(end, "0.0")} MB, growth {Spread(growth.Select(g => g * 100).ToArray(), "0.0")} % (target within {TargetGrowth * 100:0} %), {Spread(seconds, "0")} s per run"));
        return growth.Max() <= TargetGrowth ? 0 : 1;
    }

    private static string Spread(double[] values, string format)
    {
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0].ToString(format, CultureInfo.InvariantCulture)} / {sorted[sorted.Length / 2].ToString(format, CultureInfo.InvariantCulture)} / {sorted[^1].ToString(format, CultureInfo.InvariantCulture)}");
    }
}
