/*
 * Weighs an engine step over a scene of followed targets against the bare follow arithmetic. The
 * scene builder fills the targets and rigs arrays while LoadScene runs, and PlainRigs reads both
 * when constructed, so the scene has to be loaded first. PairedTiming.Measure then alternates
 * engine.Step, which drives the Wanderer components, with PlainRigs.Step. The times per step are
 * divided by the rig count, and a follow check decides whether a result line is printed or the run
 * fails.
 */
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Bench;

/// <summary>
/// 500 camera rigs, each following a target that moves and turns every frame, on both smoothing modes,
/// against the same pose arithmetic done straight off arrays, measured in the same run.
/// </summary>
public sealed class CameraRigBenchmark : IBenchmark
{
    private const int Rigs = 500;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "camerarig";

    public int Run(string[] args)
    {
        // A missing or non-integer first argument falls back to 2,000 steps per round.
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 2_000;
        using var host = new HeadlessHost(frameSeconds: FrameSeconds);
        var rigs = new SmoothCameraController[Rigs];
        var targets = new Transform[Rigs];
        host.AddScene(0, "bench", _ =>
        {
            for (int i = 0; i < Rigs; i++)
            {
                var target = new SceneObject($"target {i}");
                target.Add<Wanderer>().Phase = i;
                targets[i] = target.Transform;
                rigs[i] = CameraRigBuilder.Build(target.Transform);
                // PlainRigs.Step picks its smoothing formula by the same parity, so the two tests
                // must change together.
                rigs[i].useCameraMovementSmoothing = i % 2 == 0;
            }
        });
        host.LoadScene(0);
        var engine = host.Engine;
        var plain = new PlainRigs(targets, rigs);

        var (subjectNs, baselineNs, allocPerFrame) = PairedTiming.Measure(() => engine.Step(FrameSeconds), () => plain.Step(), frames);
        double bestRig = subjectNs / Rigs;
        double bestPlain = baselineNs / Rigs;

        // Smoothing makes a rig trail its goal, so the check on rig 1 allows up to 5 units of lag
        // instead of asking for equality.
        if (Vector3.Distance(rigs[1].Transform.Position, targets[1].TransformPoint(rigs[1].offsetPos)) > 5f)
        {
            Console.Error.WriteLine("camerarig: the rigs did not follow");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"camerarig: rigs={Rigs} ns_per_rig={bestRig:0.00} baseline_ns={bestPlain:0.00} ratio={bestRig / bestPlain:0.00} alloc_bytes_per_frame={allocPerFrame:0}"));
        return 0;
    }

    private sealed class Wanderer : Component
    {
        public float Phase;

        protected internal override void OnFrame()
        {
            Phase += FrameSeconds;
            var (sin, cos) = float.SinCos(Phase);
            Transform.SetPositionAndRotation(new Vector3(sin * 3f, 0f, Phase), Rotations.FromEuler(0f, cos * 30f, 0f));
        }
    }

    // The same moves and follows on plain arrays: what the rig costs without the scene around it.
    private sealed class PlainRigs(Transform[] targets, SmoothCameraController[] rigs)
    {
        private readonly Vector3[] positions = [.. rigs.Select(r => r.Transform.Position)];
        private readonly Vector3[] velocities = new Vector3[rigs.Length];
        private readonly Quaternion[] rotations = new Quaternion[rigs.Length];
        /// <summary>
        /// Starting each phase at its index matches the Phase = i given to the Wanderer components.
        /// </summary>
        private readonly float[] phases = [.. targets.Select((_, i) => (float)i)];

        public void Step()
        {
            for (int i = 0; i < phases.Length; i++)
            {
                phases[i] += FrameSeconds;
                var (sin, cos) = float.SinCos(phases[i]);
                var rotation = Rotations.FromEuler(0f, cos * 30f, 0f);
                var goal = new Vector3(sin * 3f, 0f, phases[i]) + Vector3.Transform(rigs[i].offsetPos, rotation);
                // The blend factor is 5/60, about 0.083, so an even rig 12 units from its goal
                // moves 1 unit this step. The odd branch keeps its speed from step to step in
                // velocities[i], which is why that is passed by ref.
                positions[i] = i % 2 == 0
                    ? positions[i] + ((goal - positions[i]) * float.Clamp(FrameSeconds * 5f, 0f, 1f))
                    : SmoothCameraController.DampTowards(positions[i], goal, ref velocities[i], 0.5f, FrameSeconds);
                rotations[i] = rotation * rigs[i].offsetRot;
            }
        }
    }
}
