/*
 * Measures what the engine adds around two component hooks. Run collects the Ticker components in
 * one array while the scene loads, and PairedTiming then alternates a full engine step with Plain,
 * which calls the hooks on those same instances. Both times are divided by the component count, so
 * the printed figures are costs per component, not per frame.
 */
using System.Globalization;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// The frame loop's own cost per component (phases, activity checks, lifecycle bookkeeping) against calling
/// the same two hooks straight off an array of the same components, measured in the same run.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int ObjectCount = 2_000;
    private const int ComponentsPerObject = 5;
    private const int Components = ObjectCount * ComponentsPerObject;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "frameloop";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 2_000;
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        var all = new Component[Components];
        host.AddScene(0, "bench", _ =>
        {
            // The index runs on across objects, so the array keeps creation order: component 2 of
            // object 3 lands at 3 * 5 + 2 = 17.
            int n = 0;
            for (int i = 0; i < ObjectCount; i++)
            {
                var obj = new SceneObject($"object {i}");
                for (int k = 0; k < ComponentsPerObject; k++)
                {
                    all[n++] = obj.Add<Ticker>();
                }
            }
        });
        host.LoadScene(0);
        var engine = host.Engine;

        var (subjectNs, baselineNs, allocPerFrame) = PairedTiming.Measure(() => engine.Step(FrameSeconds), () => Plain(all), frames);
        // There are 2,000 * 5 = 10,000 components, so a step of 50,000 ns is reported as 5.00.
        double bestLoop = subjectNs / Components;
        double bestPlain = baselineNs / Components;

        long ticks = 0;
        foreach (var c in all)
        {
            ticks += ((Ticker)c).Count;
        }

        if (ticks == 0)
        {
            Console.Error.WriteLine("frameloop: the components never ran");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frameloop: components={Components} ns_per_component={bestLoop:0.00} baseline_ns={bestPlain:0.00} ratio={bestLoop / bestPlain:0.00} alloc_bytes_per_frame={allocPerFrame:0}"));
        return 0;
    }

    /// <summary>
    /// Two passes let every OnFrame finish before the first OnAfterFrame. Merging them would visit
    /// each component once instead of twice and change what the ratio compares.
    /// </summary>
    private static void Plain(Component[] components)
    {
        for (int i = 0; i < components.Length; i++)
        {
            components[i].OnFrame();
        }

        for (int i = 0; i < components.Length; i++)
        {
            components[i].OnAfterFrame();
        }
    }

    private sealed class Ticker : Component
    {
        public long Count;
        private long sum;

        protected internal override void OnFrame() => Count++;

        protected internal override void OnAfterFrame() => sum += Count;
    }
}
