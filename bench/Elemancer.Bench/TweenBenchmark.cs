/*
 * Measures the frame cost of 2,000 objects that are tweened without a pause. The scene callback
 * creates the movers and lists them, a warm-up carries them past their first legs, and the timed
 * loop then only steps the engine. Each mover keeps itself going: its first frame starts a leg,
 * and each completion calls back to start the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Tweening;

namespace Elemancer.Bench;

/// <summary>
/// Steady tweening: objects that keep moving back and forth, each leg a new tween started from the last one's
/// completion (the way looping widgets animate). Reports the cost per running tween and what a frame allocates.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    private const int Movers = 2_000;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "tweens";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 2_000;
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        var movers = new List<Mover>();
        host.AddScene(0, "bench", _ =>
        {
            for (int i = 0; i < Movers; i++)
            {
                movers.Add(new SceneObject($"mover {i}").Add<Mover>());
            }
        });
        host.LoadScene(0);
        var engine = host.Engine;
        // Five simulated seconds, about twenty legs of a quarter second, keep start-up work out of
        // the measured figures.
        for (int i = 0; i < 300; i++)
        {
            engine.Step(FrameSeconds);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            engine.Step(FrameSeconds);
        }

        double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int legs = 0;
        foreach (var m in movers)
        {
            legs += m.Legs;
        }

        // A mover whose chain broke would leave fewer tweens running than movers, and the cost per
        // tween, which divides by Movers, would be wrong. The leg total includes the warm-up.
        if (legs <= Movers || engine.Tweens.ActiveCount != Movers)
        {
            Console.Error.WriteLine($"tweens: expected {Movers} running tweens and many legs, saw {engine.Tweens.ActiveCount} and {legs}");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"tweens: tweens={Movers} ns_per_tween={ns / frames / Movers:0.00} legs={legs} alloc_bytes_per_frame={(double)allocated / frames:0}"));
        return 0;
    }

    private sealed class Mover : Component
    {
        private Action? next;
        private bool outward;

        public int Legs { get; private set; }

        protected internal override void OnFirstFrame()
        {
            // Set before the first leg, which already passes it on. Keeping one delegate avoids
            // allocating a new one for each leg, which would count in the reported bytes.
            next = Leg;
            Leg();
        }

        private void Leg()
        {
            Legs++;
            outward = !outward;
            // Varies the leg between 0.25 s and 0.2506 s; leg 1 lasts 0.2501 s and leg 7 lasts
            // 0.25 s.
            float seconds = 0.25f + (0.0001f * (Legs % 7));
            Tween.Move(Transform, outward ? new Vector3(1, 2, 3) : Vector3.Zero, seconds).OnComplete(next!);
        }
    }
}
