using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;

namespace Elemancer.Bench;

/// <summary>
/// A level run with 40 real enemies walking at the mage and 8 air blasts skimming the ground at any time,
/// against the same scene with the run not started (the enemies stand, no spells fly), measured in the same run.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    private const int Rows = 5;
    private const int Columns = 8;
    private const int Blasts = 8;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "combat";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 600;
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);
        var catalogue = new LevelData
        {
            levelPlatforms = [Arena()],
            combinations = [Crowd()],
            levels = [new LevelType { levelPattern = 0, combinations = [0] }],
        };

        double idle = Measure(catalogue, enemies, spells, frames, run: false, out long idleAllocated, out _, out _);
        double fight = Measure(catalogue, enemies, spells, frames, run: true, out long allocated, out int walking, out int spawned);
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
        host.AddScene(0, "bench", _ => BuildScene(catalogue, enemies));
        host.LoadScene(0);
        var game = GameManager.Instance!;
        if (run)
        {
            game.StartTheGame();
        }

        var engine = host.Engine;
        var lanes = new AirProjectile?[Blasts];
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
        spawned = 0;
        for (int i = 0; i < frames; i++)
        {
            engine.Step(FrameSeconds);
            if (run)
            {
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
            if (lanes[i].Exists() && lanes[i]!.CanMove)
            {
                continue;
            }

            var from = new Vector3(-18f + (i * 0.5f), 1f, -28f);
            var blast = SceneObject.Instantiate(template.SceneObject, from, Quaternion.Identity).Get<AirProjectile>()!;
            blast.Shoot(from + new Vector3(0f, 0f, 40f));
            lanes[i] = blast;
            spawned++;
        }

        return spawned;
    }

    private static void BuildScene(LevelData catalogue, EnemyTemplates enemies)
    {
        var scenes = new SceneObject("SceneManager").Add<SceneManager>();
        scenes.levelData = catalogue;
        scenes.levelSorroundings = [SceneObject.CreateTemplate("Plain").Add<SurroundingData>()];
        var mage = new SceneObject("Mage").Add<PlayerController>();
        var game = new SceneObject("GameManager").Add<GameManager>();
        game.player = mage;
        game.gameData = new GameData { enemyTypeTemplates = [.. enemies.All] };
        new SceneObject("UI").Add<UI_Manager>();
        new SceneObject("Palettes").Add<PalleteManager>();
        new SceneObject("Tutorial").Add<TutorialController>();
    }

    private static SceneObject Arena()
    {
        var root = SceneObject.CreateTemplate("Arena");
        root.Add<Level>();
        var piece = new SceneObject("Platform", root.Transform);
        piece.Add<PlatformHolder>();
        var slab = new SceneObject("Ground", piece.Transform) { Layer = Constants.GroundLayer };
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.Add(new Collider(ColliderShape.Box(40f, 1f, 70f)));
        var segmentObject = new SceneObject("Segment", piece.Transform);
        var segment = segmentObject.Add<SegmentController>();
        segment.landingPos = Point(segmentObject, "Landing", new Vector3(0f, 0f, -30f));
        segment.beforeLandingPos = Point(segmentObject, "BeforeLanding", new Vector3(0f, 3f, -25f));
        segment.combinationPos = Point(segmentObject, "Combination", new Vector3(0f, 0f, 10f));
        return root;
    }

    private static SceneObject Crowd()
    {
        var root = SceneObject.CreateTemplate("Crowd");
        var combination = root.Add<CombinationController>();
        combination.randomiseEveryEnemy = true;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var spawn = new SceneObject($"Spawn{r}-{c}", root.Transform);
                spawn.Transform.LocalPosition = new Vector3((c - (Columns / 2f)) * 1.6f, 0f, r * 1.6f);
                spawn.Add<EnemySpawner>();
            }
        }

        return root;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var point = new SceneObject(name, parent.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }
}
