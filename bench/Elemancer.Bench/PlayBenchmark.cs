using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Bench;

/// <summary>
/// The real game headless: the level's scene with the bot playing, 1,000 frames (by default), each game
/// frame (the engine's step) timed with the bytes it allocates; frames that reload the scene are timed apart,
/// and the bot's own decisions before each frame are left out (their bytes are shown apart). Then the same
/// with a crowd of 100 enemies and 20 spells kept in flight. Prints
/// <c>play: scene=… us_per_frame=… p99_us=… alloc_bytes_per_frame=… reload_ms=…</c> per scene; fails when a
/// frame of play allocated or the bot did not play. With <c>ELEMANCER_ALLOCATION_LEDGER=1</c> it also prints,
/// per scene, what allocated in the frames of play (see <see cref="AllocationLedger"/>).
/// </summary>
public sealed class PlayBenchmark : IBenchmark
{
    private const int CrowdSize = 100;
    private const int LiveSpells = 20;

    public string Name => "play";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 1_000;
        // A second argument picks one scene (steady or stress), for profiling one at a time.
        string only = args.Length > 1 ? args[1] : "";
        if (only is not ("" or "steady" or "stress"))
        {
            Console.Error.WriteLine($"play: unknown scene '{only}' (steady or stress)");
            return 2;
        }

        bool played = true, clean = true;
        foreach (bool stress in new[] { false, true })
        {
            string scene = stress ? "stress" : "steady";
            if (only.Length > 0 && only != scene)
            {
                continue;
            }

            var r = Measure(frames, stress);
            Print(scene, r);
            played &= r.Casts > 0;
            clean &= r.AllocatedBytes == 0;
        }

        if (!played)
        {
            Console.Error.WriteLine("play: the bot cast no spell, so nothing was measured");
        }

        return played && clean ? 0 : 1;
    }

    private static void Print(string scene, Result r)
    {
        if (AllocationLedger.Enabled)
        {
            // Charges nest (a cast under its clip event and under its copy), so the lines add up to more.
            Console.WriteLine($"ledger: scene={scene} frames={AllocationLedger.KeptFrames} (bytes per frame; the ledger's own first entries count in the play line)");
            foreach (var (line, perFrame) in r.Ledger.Take(40))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {perFrame,9:0.00}  {line}"));
            }
        }

        var c = CultureInfo.InvariantCulture;
        string reload = r.Reloads > 0 ? (r.ReloadTicks * 1000.0 / Stopwatch.Frequency / r.Reloads).ToString("F1", c) : "none";
        Console.WriteLine(string.Create(c, $"play: scene={scene} frames={r.Frames} us_per_frame={r.MeanUs:F1} p99_us={r.P99Us:F1} alloc_bytes_per_frame={(double)r.AllocatedBytes / Math.Max(1, r.Frames):0.##} allocating_frames={r.AllocatingFrames} reloads={r.Reloads} reload_ms={reload} casts={r.Casts} levels={r.Levels} bot_and_spawner_alloc_bytes_per_frame={(double)r.BotBytes / Math.Max(1, r.Frames):0.##}"));
    }

    private static Result Measure(int frames, bool stress)
    {
        using var session = new PlaySession();
        session.PlayInto(framesOfPlay: 30);
        var keeper = stress ? new SpellKeeper(session, LiveSpells) : null;
        var crowdScene = stress ? AddCrowd(session, null) : null;

        // Warm up: every code path of a level run has been taken once before the measured frames.
        for (int i = 0; i < 600; i++)
        {
            session.Frame();
            crowdScene = stress ? AddCrowd(session, crowdScene) : null;
            keeper?.Keep();
        }

        var engine = session.Engine;
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Reset();
        }

        var times = new long[frames];
        var result = new Result { Frames = 0 };
        int casts = 0;
        int levels = session.LevelsPlayed;
        var scene = engine.ActiveScene;
        for (int i = 0; i < frames; i++)
        {
            int projectiles = CountSpells(engine);
            long botBytes = GC.GetAllocatedBytesForCurrentThread();
            session.Decide();
            keeper?.Keep();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            result.BotBytes += bytes - botBytes;
            if (AllocationLedger.Enabled)
            {
                // What the bot, the keeper and the crowd did before the step is not the frame's.
                AllocationLedger.EndFrame(keep: false);
            }

            long start = Stopwatch.GetTimestamp();
            session.Host.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bool reloaded = !ReferenceEquals(scene, engine.ActiveScene);
            if (AllocationLedger.Enabled)
            {
                AllocationLedger.EndFrame(keep: !reloaded);
            }

            if (reloaded)
            {
                // A reload rebuilds the level: timed on its own, its allocation is the level's (and the crowd's).
                scene = engine.ActiveScene;
                crowdScene = stress ? AddCrowd(session, crowdScene) : null;
                result.Reloads++;
                result.ReloadTicks += ticks;
                continue;
            }

            casts += Math.Max(0, CountSpells(engine) - projectiles);
            times[result.Frames++] = ticks;
            result.AllocatedBytes += allocated;
            result.AllocatingFrames += allocated > 0 ? 1 : 0;
        }

        var measured = times.AsSpan(0, result.Frames);
        measured.Sort();
        double toUs = 1_000_000.0 / Stopwatch.Frequency;
        long sum = 0;
        foreach (long t in measured)
        {
            sum += t;
        }

        result.MeanUs = result.Frames > 0 ? sum * toUs / result.Frames : 0;
        result.P99Us = result.Frames > 0 ? measured[Math.Min(result.Frames - 1, (int)(result.Frames * 0.99))] * toUs : 0;
        result.Casts = casts + (keeper?.Launched ?? 0);
        result.Levels = session.LevelsPlayed - levels;
        result.Ledger = AllocationLedger.Enabled ? AllocationLedger.Lines() : [];
        return result;
    }

    // The crowd goes with its scene: a reloaded level gets a new one.
    private static Scene? AddCrowd(PlaySession session, Scene? crowdScene)
    {
        var scene = session.Engine.ActiveScene;
        if (ReferenceEquals(scene, crowdScene) || GameManager.Instance?.player is null)
        {
            return crowdScene;
        }

        session.AddCrowd(CrowdSize);
        return scene;
    }

    private static readonly List<ElementalProjectile> Found = [];

    private static int CountSpells(Engine engine)
    {
        Found.Clear();
        engine.FindAll(Found);
        return Found.Count;
    }

    private struct Result
    {
        public int Frames;
        public long AllocatedBytes;
        public long BotBytes;
        public int AllocatingFrames;
        public int Reloads;
        public long ReloadTicks;
        public double MeanUs;
        public double P99Us;
        public int Casts;
        public List<(string Line, double BytesPerFrame)> Ledger;
        public int Levels;
    }

    /// <summary>Keeps spells of every kind that ends by itself alive over the crowd's heads, casting a new one where one ended.</summary>
    private sealed class SpellKeeper(PlaySession session, int count)
    {
        private readonly ElementalProjectile?[] lanes = new ElementalProjectile?[count];
        private readonly List<ElementalProjectile> spells = session.Library.Spells!.All.Where(spell => spell is not ContinuousElementalProjectile).ToList();

        public int Launched { get; private set; }

        public void Keep()
        {
            var mage = GameManager.Instance?.player;
            if (mage is null || !mage.Exists())
            {
                return;
            }

            for (int i = 0; i < lanes.Length; i++)
            {
                if (lanes[i].Exists())
                {
                    continue;
                }

                // Over the crowd's heads, so most of them fly their whole way.
                var from = mage.Transform.Position + new Vector3(((i % 10) - 4.5f) * 0.8f, 4f + (i / 10 * 0.6f), 0f);
                var template = spells[i % spells.Count].SceneObject;
                // Made the way the mage makes its spells: an ended one is renewed.
                var spell = session.Engine.InstantiateReusing(template, null, from, mage.Transform.Rotation).Get<ElementalProjectile>()!;
                spell.Shoot(from + (mage.Transform.Forward * 30f));
                lanes[i] = spell;
                Launched++;
            }
        }
    }
}
