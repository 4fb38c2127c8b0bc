using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;

namespace Elemancer.Bench;

/// <summary>
/// Ten barrels going off at once among 40 real enemies walking at the mage, with 60 crystal shards lying
/// about, against the same scene with no hazards (the enemies walk, nothing else), stepped frame for frame
/// alike. Reports the blast frame and the second after it (medians of the repeats), and the most a frame
/// allocated in any repeat once the thrown bodies have come to rest, ten seconds on.
/// </summary>
public sealed class HazardsBenchmark : IBenchmark
{
    private const int Rows = CrowdArena.Rows;
    private const int Columns = CrowdArena.Columns;
    private const int Barrels = 10;
    private const int Crystals = 10;
    private const float FrameSeconds = 1f / 60f;
    private const int WarmUpFrames = 120;
    private const int SecondFrames = 60;
    private const int SettleFrames = 600;
    private const int SteadyFrames = 300;

    /// <summary>The barrels' authored fuse (<see cref="Barrel.explosionDelayTime"/>).</summary>
    private const float Fuse = 0.4f;

    public string Name => "hazards";

    public int Run(string[] args)
    {
        int repeats = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) ? r : 5;
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);
        var hazards = new HazardsContent(spells);
        var withHazards = CrowdArena.Catalogue(island => Dress(island, hazards));
        var plain = CrowdArena.Catalogue();

        var blast = new List<double>();
        var second = new List<double>();
        var baseBlast = new List<double>();
        var baseSecond = new List<double>();
        long steadyAllocated = 0;
        int fewestKilled = int.MaxValue;
        for (int i = 0; i < repeats; i++)
        {
            var run = Measure(withHazards, enemies);
            if (run.Exploded != Barrels || run.EarlyBlasts != 0 || run.Shards != Crystals * 6 || run.Killed < Rows * Columns / 2)
            {
                Console.Error.WriteLine($"hazards: {run.Exploded} of {Barrels} barrels blew in the timed frame ({run.EarlyBlasts} before it), {run.Shards} shards, {run.Killed} enemies killed");
                return 1;
            }

            var baseline = Measure(plain, enemies);
            blast.Add(run.BlastNs);
            second.Add(run.SecondNs);
            baseBlast.Add(baseline.BlastNs);
            baseSecond.Add(baseline.SecondNs);
            steadyAllocated = Math.Max(steadyAllocated, run.SteadyAllocated);
            fewestKilled = Math.Min(fewestKilled, run.Killed);
        }

        double b = Median(blast), s = Median(second), bb = Median(baseBlast), bs = Median(baseSecond);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"hazards: barrels={Barrels} enemies={Rows * Columns} fragments={Crystals * 6} blast_us_per_frame={b / 1000:0.0} second_us_per_frame={s / 1000:0.0} baseline_blast_us={bb / 1000:0.0} baseline_second_us={bs / 1000:0.0} blast_ratio={b / bb:0.00} second_ratio={s / bs:0.00} killed={fewestKilled} alloc_bytes_per_frame={(double)steadyAllocated / SteadyFrames:0} settled_after_s={(SecondFrames + SettleFrames) * FrameSeconds:0}"));
        return 0;
    }

    private readonly record struct Sample(double BlastNs, double SecondNs, long SteadyAllocated, int EarlyBlasts, int Exploded, int Shards, int Killed);

    private static Sample Measure(LevelData catalogue, EnemyTemplates enemies)
    {
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        host.AddScene(0, "bench", _ => CrowdArena.BuildScene(catalogue, enemies));
        host.LoadScene(0);
        var engine = host.Engine;
        GameManager.Instance!.StartTheGame();
        var barrels = new List<Barrel>();
        engine.FindAll(barrels);
        var props = new List<FractureController>();
        engine.FindAll(props);
        foreach (var prop in props)
        {
            prop.activate!.SetActive(true);
            prop.deactivate!.SetActive(false);
        }

        for (int i = 0; i < WarmUpFrames; i++)
        {
            engine.Step(FrameSeconds);
        }

        int shards = 0;
        foreach (var prop in props)
        {
            var bodies = new List<PhysicsBody>();
            prop.fracturesHolder!.SceneObject.FindAllInDescendants(bodies);
            shards += bodies.Count(body => body.IsInWorld);
        }

        // The barrels' fuse burns before the timed frames, so the first timed frame is the blast; the plain
        // scene waits as long, so both time the same frames of the walk.
        foreach (var barrel in barrels)
        {
            barrel.Explode();
        }

        int fuseFrames = (int)float.Ceiling(Fuse / FrameSeconds) - 1;
        for (int i = 0; i < fuseFrames; i++)
        {
            engine.Step(FrameSeconds);
        }

        int early = barrels.Count(x => x.IsExploded);
        long start = Stopwatch.GetTimestamp();
        engine.Step(FrameSeconds);
        double blastNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        int exploded = barrels.Count(x => x.IsExploded);
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < SecondFrames; i++)
        {
            engine.Step(FrameSeconds);
        }

        double secondNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds / SecondFrames;
        for (int i = 0; i < SettleFrames; i++)
        {
            engine.Step(FrameSeconds);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < SteadyFrames; i++)
        {
            engine.Step(FrameSeconds);
        }

        long steady = GC.GetAllocatedBytesForCurrentThread() - before;
        int killed = SceneManager.Instance!.currentLevel!.levelSegments[0].currentCombination!.enemies.Count(e => !e.isAlive);
        return new Sample(blastNs, secondNs, steady, early, exploded - early, shards, killed);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Barrels in two rows through where the crowd will be, and crystals along its sides.</summary>
    private static void Dress(Transform island, HazardsContent hazards)
    {
        for (int i = 0; i < Barrels; i++)
        {
            // Where the crowd will be after the warm-up: it walks toward the mage at about a unit a second.
            var at = new Vector3(((i % 5) - 2f) * 2.6f, 0f, 9.4f + ((i / 5) * 3.2f));
            hazards.Place(new HazardSpot(HazardKind.Barrel, at), island);
        }

        for (int i = 0; i < Crystals; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -10f : 10f, 0f, 4f + ((i / 2) * 2.5f));
            hazards.Place(new HazardSpot(HazardKind.Crystal, at), island);
        }
    }
}
