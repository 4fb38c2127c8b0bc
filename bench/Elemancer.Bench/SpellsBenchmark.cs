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
/// A level run with 40 real enemies walking at the mage while 10 particle spells (two of each kind) and 4 held
/// streams are alive at once, against the same scene with 14 flying spells (fireballs and air blasts) instead,
/// measured in the same run. The spells work in lanes beside the crowd; a spent particle or flying spell is
/// replaced at once, the held streams are held throughout. Each scene runs once unmeasured, then three times
/// in turn; the best counts. Allocation is counted on the settled frames, half a second or more after the last
/// replacement and not ending a spell (the steady state: a spell's buffers are its own, made as its effects begin,
/// and its end is the end of its life), and on all
/// frames, in the same scenes with the crowd standing: walking enemies allocate for their own contacts,
/// which is reported too.
/// </summary>
public sealed class SpellsBenchmark : IBenchmark
{
    private const int Rows = CrowdArena.Rows;
    private const int Columns = CrowdArena.Columns;
    private const int ParticleSpells = 10;
    private const int HeldStreams = 4;
    private const float FrameSeconds = 1f / 60f;
    private const int Rounds = 3;

    /// <summary>Frames after a new spell is made before a frame counts as the steady state (its effects have all begun by then).</summary>
    private const int SettleFrames = 30;

    public string Name => "spells";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 600;
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);
        var catalogue = CrowdArena.Catalogue();

        // One unmeasured run of each first: the first scenes of a process run on code the JIT has not tuned yet.
        // Then alternating runs, so both see the same machine load; the best of each counts.
        Measure(catalogue, enemies, frames, new ParticleLanes(spells));
        Measure(catalogue, enemies, frames, new FlyingLanes(spells));
        var particles = Measure(catalogue, enemies, frames, new ParticleLanes(spells));
        var flying = Measure(catalogue, enemies, frames, new FlyingLanes(spells));
        for (int round = 1; round < Rounds; round++)
        {
            flying = Best(flying, Measure(catalogue, enemies, frames, new FlyingLanes(spells)));
            particles = Best(particles, Measure(catalogue, enemies, frames, new ParticleLanes(spells)));
        }

        // The walking crowd alone allocates (its bodies' contact reports), so the spells' own allocation is
        // counted again with the crowd standing: there only the spells can allocate.
        var crowd = Measure(catalogue, enemies, frames, new NoLanes());
        var still = Measure(catalogue, enemies, frames, new ParticleLanes(spells), walking: false);
        var stillFlying = Measure(catalogue, enemies, frames, new FlyingLanes(spells), walking: false);

        if (particles.Walking < Rows * Columns / 2 || particles.Alive < ParticleSpells + HeldStreams || flying.Alive < ParticleSpells + HeldStreams || still.SteadyFrames < frames / 10)
        {
            Console.Error.WriteLine($"spells: the scene did not hold: {particles.Walking} enemies walked, {particles.Alive} particle spells and {flying.Alive} flying spells alive at the end, {still.SteadyFrames} settled frames");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"spells: enemies={Rows * Columns} particle_spells={ParticleSpells} held_streams={HeldStreams} us_per_frame={particles.Ns / 1000:0.0} baseline_us={flying.Ns / 1000:0.0} ratio={particles.Ns / flying.Ns:0.00} alloc_bytes_per_frame={still.SteadyAlloc:0.0} alloc_bytes_per_frame_with_replacements={still.AllAlloc:0} baseline_alloc_bytes_per_frame={stillFlying.SteadyAlloc:0.0} walking_alloc_bytes_per_frame={particles.SteadyAlloc:0} walking_crowd_alloc_bytes_per_frame={crowd.SteadyAlloc:0} settled_frames={still.SteadyFrames} particle_spells_replaced={particles.Spawned} flying_spells_replaced={flying.Spawned}"));
        return 0;
    }

    private static Result Measure(LevelData catalogue, EnemyTemplates enemies, int frames, Lanes lanes, bool walking = true)
    {
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        host.AddScene(0, "bench", _ => CrowdArena.BuildScene(catalogue, enemies));
        host.LoadScene(0);
        if (walking)
        {
            GameManager.Instance!.StartTheGame();
        }

        var engine = host.Engine;
        lanes.Start();
        for (int i = 0; i < 120; i++)
        {
            engine.Step(FrameSeconds);
            lanes.Keep();
        }

        long steadyBytes = 0;
        int steadyFrames = 0;
        long allBefore = GC.GetAllocatedBytesForCurrentThread();
        int spawned = 0;
        int sinceReplacement = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(FrameSeconds);
            long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // A frame in which a spell ended (and is replaced right after) is the end of a life, not the steady state.
            int replaced = lanes.Keep();
            if (replaced == 0 && sinceReplacement >= SettleFrames)
            {
                steadyBytes += stepBytes;
                steadyFrames++;
            }

            spawned += replaced;
            sinceReplacement = replaced > 0 ? 0 : sinceReplacement + 1;
        }

        double elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        long all = GC.GetAllocatedBytesForCurrentThread() - allBefore;
        int walkers = 0;
        foreach (var enemy in SceneManager.Instance!.currentLevel!.levelSegments[0].currentCombination!.enemies)
        {
            walkers += enemy.isEnabled && enemy.CanMove ? 1 : 0;
        }

        return new Result(elapsed / frames, steadyFrames > 0 ? (double)steadyBytes / steadyFrames : double.NaN, steadyFrames, (double)all / frames, walkers, lanes.AliveCount(), spawned);
    }

    private static Result Best(Result a, Result b) => b.Ns < a.Ns ? b : a;

    private readonly record struct Result(double Ns, double SteadyAlloc, int SteadyFrames, double AllAlloc, int Walking, int Alive, int Spawned);

    /// <summary>Spells kept alive in lanes along the arena's left side, clear of the crowd.</summary>
    private abstract class Lanes(int count)
    {
        protected ElementalProjectile?[] Live { get; } = new ElementalProjectile?[count];

        public void Start()
        {
            for (int i = 0; i < Live.Length; i++)
            {
                Live[i] = Make(i);
            }
        }

        /// <summary>Replaces every spell that has ended; returns how many were made.</summary>
        public int Keep()
        {
            int made = 0;
            for (int i = 0; i < Live.Length; i++)
            {
                if (Live[i].Exists())
                {
                    continue;
                }

                Live[i] = Make(i);
                made++;
            }

            return made;
        }

        public int AliveCount() => Live.Count(s => s.Exists());

        protected static Vector3 Lane(int i) => new(-18f + (i * 0.5f), 1f, -28f);

        protected abstract ElementalProjectile Make(int lane);

        protected static T Cast<T>(T template, int lane)
            where T : ElementalProjectile
        {
            var from = Lane(lane);
            var spell = SceneObject.Instantiate(template.SceneObject, from, Quaternion.Identity).Get<T>()!;
            spell.Shoot(from + new Vector3(0f, 0f, 40f));
            return spell;
        }
    }

    private sealed class NoLanes() : Lanes(0)
    {
        protected override ElementalProjectile Make(int lane) => throw new InvalidOperationException("the crowd scene has no spells");
    }

    private sealed class ParticleLanes(SpellTemplates spells) : Lanes(ParticleSpells + HeldStreams)
    {
        private readonly ElementalProjectile[] kinds = [spells.WaterBubble, spells.EarthRocks, spells.FireStream, spells.WaterStream, spells.AirStream];

        protected override ElementalProjectile Make(int lane)
        {
            if (lane < ParticleSpells)
            {
                return Cast(kinds[lane % kinds.Length], lane);
            }

            // A held stream on a hand of its own, held for the whole run.
            var hand = new SceneObject($"Hand{lane}");
            hand.Transform.Position = Lane(lane);
            ContinuousElementalProjectile template = lane % 2 == 0 ? spells.HeldFire : spells.HeldWater;
            var stream = SceneObject.Instantiate(template.SceneObject, hand.Transform.Position, Quaternion.Identity, hand.Transform).Get<ContinuousElementalProjectile>()!;
            stream.Shoot(hand.Transform.Position + new Vector3(0f, 0f, 10f));
            return stream;
        }
    }

    private sealed class FlyingLanes(SpellTemplates spells) : Lanes(ParticleSpells + HeldStreams)
    {
        protected override ElementalProjectile Make(int lane) => lane % 2 == 0 ? Cast(spells.Fireball, lane) : Cast(spells.Air, lane);
    }
}
