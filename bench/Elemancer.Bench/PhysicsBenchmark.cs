/*
 * Measures what the engine's physics layer costs over bare Jitter2 by stepping two matching scenes
 * in turn. Run builds both, steps them untimed to warm up, then times each step and compares the
 * medians. SlotPosition, ZoneStart and CodeMovedPosition feed both scenes, so layouts and paths
 * can't drift apart when a number changes. One step counter runs through warm-up and measurement
 * without a gap; both sweeps depend on it, because the velocity-driven volumes get a new velocity
 * only on steps that are a multiple of FlipEvery.
 */
using System.Diagnostics;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Elemancer.Bench;

/// <summary>
/// 200 dynamic boxes and balls resting on a static ground (all kept active) and 20 kinematic trigger volumes
/// sweeping through them (half driven by velocity, half moved by code every step), stepped through the engine's physics world and, with the same bodies and shapes,
/// on a bare Jitter2 world whose only addition is a filter that keeps the volumes from colliding.
/// Prints the median step time of each, their ratio and what the engine's step allocates.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Columns = 20;
    private const int Rows = 10;
    private const int Zones = 20;
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    /// <summary>
    /// Only the product with StepsPerRound is used, 10 * 200 = 2000 timed steps; no result is kept
    /// per round.
    /// </summary>
    private const int Rounds = 10;
    private const int StepsPerRound = 200;
    /// <summary>
    /// One way takes 200 steps of 1/60 s at 3 units a second, so a volume travels 10 units before
    /// it turns.
    /// </summary>
    private const int FlipEvery = 200;
    private const float SweepSpeed = 3f;

    public string Name => "physics";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var engine = host.Engine;
        var facade = engine.GetSystem<PhysicsWorld>();
        var counter = BuildFacadeScene(out var facadeZones);
        using var raw = new RawScene();

        // Not reset after warm-up: the timed part starts at step 600, where 600 / 200 = 3 is odd,
        // so the volumes begin it at the far end and head back.
        int step = 0;
        for (int i = 0; i < WarmUp; i++, step++)
        {
            SweepFacade(facadeZones, step);
            facade.Run(engine, Dt);
            raw.Sweep(step);
            raw.World.Step(Dt, multiThread: false);
        }

        var facadeTimes = new List<double>(Rounds * StepsPerRound);
        var rawTimes = new List<double>(Rounds * StepsPerRound);
        long allocated = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < Rounds * StepsPerRound; i++, step++)
        {
            // Alternating step by step keeps both sides under the same machine load.
            SweepFacade(facadeZones, step);
            // Read outside the stopwatch and after the sweep, so neither this call's time nor the
            // sweep's bytes are charged to the step. Only the current thread's allocations are
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            facade.Run(engine, Dt);
            clock.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            facadeTimes.Add(clock.Elapsed.TotalMicroseconds);

            raw.Sweep(step);
            clock.Restart();
            raw.World.Step(Dt, multiThread: false);
            clock.Stop();
            rawTimes.Add(clock.Elapsed.TotalMicroseconds);
        }

        double facadeUs = Median(facadeTimes);
        double rawUs = Median(rawTimes);
        double perStep = (double)allocated / (Rounds * StepsPerRound);
        Console.WriteLine(FormattableString.Invariant(
            $"physics: bodies={Columns * Rows} facade_us={facadeUs:0.0} raw_us={rawUs:0.0} ratio={facadeUs / rawUs:0.000} alloc_bytes_per_step={perStep:0}"));
        // The count also holds the reports from the warm-up steps.
        Console.WriteLine(FormattableString.Invariant($"  trigger reports delivered: {counter.Reports}"));
        return 0;
    }

    /// <summary>
    /// Centres the grid on the origin at 1.5 units a slot: column 0 gives (0 - 10 + 0.5) * 1.5 =
    /// -14.25 and column 19 gives 14.25. The height is the shape's half size, so it starts out
    /// touching the ground's top at y = 0.
    /// </summary>
    private static Vector3 SlotPosition(int index, bool ball)
    {
        int column = index % Columns;
        int row = index / Columns;
        float half = ball ? 0.4f : 0.35f;
        return new Vector3((column - (Columns / 2f) + 0.5f) * 1.5f, half, (row - (Rows / 2f) + 0.5f) * 1.5f);
    }

    /// <summary>
    /// Two volumes share each row: indexes 0 to 9 start at x = -12 and 10 to 19 at x = 4. With 10
    /// units of travel their centres cover -12 to -2 and 4 to 14, so the two stay apart.
    /// </summary>
    private static Vector3 ZoneStart(int index)
    {
        int row = index % Rows;
        float x = index < Rows ? -12f : 4f;
        return new Vector3(x, 0.5f, (row - (Rows / 2f) + 0.5f) * 1.5f);
    }

    private static float SweepDirection(int step) => (step / FlipEvery) % 2 == 0 ? 1f : -1f;

    private static ReportCounter BuildFacadeScene(out List<PhysicsBody> zones)
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new Collider(ColliderShape.Box(40f, 1f, 40f)));
        var counter = ground.Add<ReportCounter>();

        for (int i = 0; i < Columns * Rows; i++)
        {
            bool ball = i % 2 == 0;
            var obj = new SceneObject(ball ? "ball" : "box");
            obj.Transform.Position = SlotPosition(i, ball);
            obj.Add(new Collider(ball ? ColliderShape.Sphere(0.4f) : ColliderShape.Box(0.7f, 0.7f, 0.7f)));
            obj.Add<PhysicsBody>();
        }

        zones = [];
        for (int i = 0; i < Zones; i++)
        {
            var obj = new SceneObject("zone");
            obj.Transform.Position = ZoneStart(i);
            obj.Add(new Collider(ColliderShape.Box(1f, 1f, 1f), isTrigger: true));
            var body = obj.Add<PhysicsBody>();
            body.Kinematic = true;
            obj.Add(counter.Share());
            zones.Add(body);
        }

        return counter;
    }

    /// <summary>
    /// Computed from the step alone, so no error builds up: phase 100 gives 3 / 60 * 100 = 5 units
    /// out, phase 200 the full 10, and phase 300 gives 400 - 300 = 100, again 5 units, on the way
    /// back.
    /// </summary>
    private static Vector3 CodeMovedPosition(int index, int step)
    {
        // Follows the same back-and-forth path the velocity-driven zones take.
        int phase = step % (2 * FlipEvery);
        float travelled = SweepSpeed * Dt * (phase < FlipEvery ? phase : (2 * FlipEvery) - phase);
        return ZoneStart(index) + new Vector3(travelled, 0f, 0f);
    }

    /// <summary>
    /// Even indexes are driven by velocity and odd ones by position, the same split RawScene.Sweep
    /// makes; change both together.
    /// </summary>
    private static void SweepFacade(List<PhysicsBody> zones, int step)
    {
        var velocity = new Vector3(SweepSpeed * SweepDirection(step), 0f, 0f);
        for (int i = 0; i < zones.Count; i++)
        {
            if (i % 2 == 1)
            {
                zones[i].Transform.Position = CodeMovedPosition(i, step);
            }
            else if (step % FlipEvery == 0)
            {
                zones[i].Velocity = velocity;
            }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper of the two middle values when the count
    /// is even, so 2000 times give element 1000. An empty list would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Counts the trigger reports its objects receive, so delivery is part of the measured step.</summary>
    private sealed class ReportCounter : Component
    {
        /// <summary>
        /// An array of one, so that components on different objects can add to the same number.
        /// </summary>
        private readonly int[] shared;

        public ReportCounter()
            : this(new int[1])
        {
        }

        private ReportCounter(int[] shared)
        {
            this.shared = shared;
        }

        public int Reports => shared[0];

        public ReportCounter Share() => new(shared);

        protected internal override void OnTriggerEntered(Collider other) => shared[0]++;

        protected internal override void OnTriggerExited(Collider other) => shared[0]++;
    }

    /// <summary>The same bodies and shapes on a bare Jitter2 world.</summary>
    private sealed class RawScene : IDisposable
    {
        private readonly List<RigidBody> zones = [];

        public RawScene()
        {
            // Deactivation is off because resting bodies would otherwise fall asleep and drop out
            // of the step's cost.
            World = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
            var triggerShapes = new HashSet<RigidBodyShape>();
            // The filter keeps a reference to this set, so the shapes added further down count as
            // volumes too.
            World.BroadPhaseFilter = new VolumeFilter(triggerShapes);

            var ground = World.CreateRigidBody();
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.AddShape(new BoxShape(40f, 1f, 40f), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;

            for (int i = 0; i < Columns * Rows; i++)
            {
                bool ball = i % 2 == 0;
                var body = World.CreateRigidBody();
                var p = SlotPosition(i, ball);
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.AddShape(ball ? new SphereShape(0.4f) : new BoxShape(0.7f, 0.7f, 0.7f));
                // Needs the shape attached first, as the inertia is worked out from it; the mass
                // is 1 whatever the shape's volume.
                body.SetMassInertia(1f);
            }

            for (int i = 0; i < Zones; i++)
            {
                var body = World.CreateRigidBody();
                var p = ZoneStart(i);
                body.Position = new JVector(p.X, p.Y, p.Z);
                var shape = new BoxShape(1f, 1f, 1f);
                triggerShapes.Add(shape);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.MotionType = MotionType.Kinematic;
                zones.Add(body);
            }
        }

        public World World { get; }

        public void Sweep(int step)
        {
            var velocity = new JVector(SweepSpeed * SweepDirection(step), 0f, 0f);
            for (int i = 0; i < zones.Count; i++)
            {
                if (i % 2 == 1)
                {
                    var p = CodeMovedPosition(i, step);
                    zones[i].Position = new JVector(p.X, p.Y, p.Z);
                }
                else if (step % FlipEvery == 0)
                {
                    zones[i].Velocity = velocity;
                }
            }
        }

        public void Dispose() => World.Dispose();

        private sealed class VolumeFilter(HashSet<RigidBodyShape> volumes) : IBroadPhaseFilter
        {
            /// <summary>
            /// False drops the pair before any contact is made, so a volume on either side is
            /// enough to let the bodies pass through.
            /// </summary>
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                !(proxyA is RigidBodyShape a && volumes.Contains(a)) && !(proxyB is RigidBodyShape b && volumes.Contains(b));
        }
    }
}
