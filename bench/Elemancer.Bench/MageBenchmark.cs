/*
 * Finds the cost of one mage by timing the same running scene with the extra mages enabled and
 * then disabled. Run starts the game through GameBootstrap, stops the enemies, instantiates the
 * mages from the library's template and steps the engine untimed before measuring. Each round
 * times both states on one host, with Switch flipping the components between them. The difference
 * between the two best times, shared over the mages, is the reported cost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// The real game scene in play with 200 extra mages, each turning every frame toward the nearest living enemy of
/// the current segment, against the same scene with those mages switched off, measured in the same run.
/// </summary>
public sealed class MageBenchmark : IBenchmark
{
    private const int Mages = 200;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "mage";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 1_000;
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        host.Engine.Screen.SetSize(540, 960);
        var library = GameBootstrap.Start(host.Engine, new GameSetup());
        host.Step();
        GameManager.Instance!.StartTheGame();

        // Enemies that never walk keep the scene the same from round to round.
        foreach (var enemy in SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies)
        {
            enemy.StopMoving();
        }

        var template = library.Find(MageContent.TemplateName)!.Get<PlayerController>()!;
        var mages = new PlayerController[Mages];
        for (int i = 0; i < Mages; i++)
        {
            // Integer division lays the mages out in ten rows of 20: mage 45 stands at x = 5 - 10
            // = -5 and z = -6 - 2 = -8.
            mages[i] = SceneObject.Instantiate(template, new Vector3((i % 20) - 10f, 0f, -6f - (i / 20)), Quaternion.Identity);
        }

        var engine = host.Engine;
        for (int i = 0; i < 120; i++)
        {
            engine.Step(FrameSeconds);
        }

        double bestOn = double.MaxValue;
        double bestOff = double.MaxValue;
        long allocated = 0;
        long allocatedOff = 0;
        const int Rounds = 5;
        for (int round = 0; round < Rounds; round++)
        {
            // Both halves of a round run on the same scene, so the mages are toggled and not
            // destroyed; the next round needs them again.
            Switch(mages, true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                engine.Step(FrameSeconds);
            }

            double on = Stopwatch.GetElapsedTime(start).TotalNanoseconds / frames;
            // Allocation is summed over the rounds, unlike the times, where the best round counts,
            // so the report divides it by frames * Rounds.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            Switch(mages, false);
            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                engine.Step(FrameSeconds);
            }

            double off = Stopwatch.GetElapsedTime(start).TotalNanoseconds / frames;
            allocatedOff += GC.GetAllocatedBytesForCurrentThread() - before;
            bestOn = Math.Min(bestOn, on);
            bestOff = Math.Min(bestOff, off);
        }

        // A mage without a target would skip the turning that is being timed, so an empty
        // nearestEnemy on the first one fails the run.
        if (mages[0].nearestEnemy is null)
        {
            Console.Error.WriteLine("mage: the mages found no enemy to face");
            return 1;
        }

        // Noise can make the enabled rounds look faster, so the difference is held at zero or
        // above. With 300,000 ns on and 200,000 ns off, each mage costs 500 ns.
        double perMage = Math.Max(0, bestOn - bestOff) / Mages;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"mage: mages={Mages} frame_ns={bestOn:0} baseline_frame_ns={bestOff:0} ratio={bestOn / bestOff:0.00} ns_per_mage={perMage:0.0} alloc_bytes_per_frame={(double)allocated / (frames * Rounds):0} baseline_alloc_bytes_per_frame={(double)allocatedOff / (frames * Rounds):0}"));
        return 0;
    }

    /// <summary>
    /// Only the controller component is switched; this code leaves the mage's scene object as it
    /// is.
    /// </summary>
    private static void Switch(PlayerController[] mages, bool on)
    {
        foreach (var mage in mages)
        {
            mage.Enabled = on;
        }
    }
}
