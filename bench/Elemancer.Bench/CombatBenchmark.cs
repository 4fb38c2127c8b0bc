/*
 * Times an engine frame of a crowded level twice, once idle and once in play, and prints both with
 * their ratio. Each Measure call builds its own host and loads the scene afresh from the shared
 * catalogue and templates. An untimed lead-in comes before the timed loop, and in a fight
 * KeepBlastsFlying runs after each step to refill spent lanes. The walker count taken at the end
 * lets Run reject a fight in which the crowd stood still.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// A level run with 40 real enemies walking at the mage and 8 air blasts skimming the ground at any time,
/// against the same scene with the run not started (the enemies stand, no spells fly), measured in the same run.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    private const int Rows = CrowdArena.Rows;
    private const int Columns = CrowdArena.Columns;
    private const int Blasts = 8;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "combat";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 600;
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);
        var catalogue = CrowdArena.Catalogue();

        double idle = Measure(catalogue, enemies, spells, frames, run: false, out long idleAllocated, out _, out _);
        double fight = Measure(catalogue, enemies, spells, frames, run: true, out long allocated, out int walking, out int spawned);
        // With 5 rows of 8 the limit is 20 walkers; below that the fight would not carry the load
        // it is meant to time.
        if (walking < Rows * Columns / 2)
        {
            Console.Error.WriteLine($"combat: only {walking} enemies walked");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"combat: enemies={Rows * Columns} blasts={Blasts} us_per_frame={fight / 1000:0.0} baseline_us={idle / 1000:0.0} ratio={fight / idle:0.00} alloc_bytes_per_frame={(double)allocated / frames:0} baseline_alloc_bytes_per_frame={(double)idleAllocated / frames:0} blasts_replaced={spawned}"));
        return 0;
    }

    private static double Measure(LevelData catalogue, EnemyTemplates enemies, SpellTemplates spells, int frames, bool run, out long allocated, out int walking, out int spawned)
    {
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        host.AddScene(0, "bench", _ => CrowdArena.BuildScene(catalogue, enemies));
        host.LoadScene(0);
        // The instance is read only after LoadScene, because BuildScene is what adds the
        // GameManager.
        var game = GameManager.Instance!;
        if (run)
        {
            game.StartTheGame();
        }

        var engine = host.Engine;
        var lanes = new AirProjectile?[Blasts];
        // These 120 steps are two simulated seconds. Blasts are launched here too, so the lanes
        // have been filled before timing starts.
        for (int i = 0; i < 120; i++)
        {
            engine.Step(FrameSeconds);
            if (run)
            {
                KeepBlastsFlying(lanes, spells.Air);
            }
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        // Counting from zero here leaves the lead-in launches out of the reported replacements.
        spawned = 0;
        for (int i = 0; i < frames; i++)
        {
            engine.Step(FrameSeconds);
            if (run)
            {
                // Replacement happens inside the timed window, so instantiating a blast counts
                // towards both the frame time and the allocated bytes.
                spawned += KeepBlastsFlying(lanes, spells.Air);
            }
        }

        double elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        walking = 0;
        foreach (var enemy in SceneManager.Instance!.currentLevel!.levelSegments[0].currentCombination!.enemies)
        {
            walking += enemy.isEnabled && enemy.CanMove ? 1 : 0;
        }

        return elapsed / frames;
    }

    // Blasts run down lanes beside the crowd, so they skim but hit nobody; a spent one is replaced.
    private static int KeepBlastsFlying(AirProjectile?[] lanes, AirProjectile template)
    {
        int spawned = 0;
        for (int i = 0; i < lanes.Length; i++)
        {
            // Lanes start out null, so the first call fills all eight. The existence test has to
            // come first because it guards the CanMove read.
            if (lanes[i].Exists() && lanes[i]!.CanMove)
            {
                continue;
            }

            // Lanes sit at x = -18 to -14.5 in steps of 0.5, while the crowd's spawn points reach
            // no further left than x = -6.4.
            var from = new Vector3(-18f + (i * 0.5f), 1f, -28f);
            var blast = SceneObject.Instantiate(template.SceneObject, from, Quaternion.Identity).Get<AirProjectile>()!;
            blast.Shoot(from + new Vector3(0f, 0f, 40f));
            lanes[i] = blast;
            spawned++;
        }

        return spawned;
    }
}
