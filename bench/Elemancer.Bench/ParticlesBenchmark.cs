/*
 * Pits the engine's particle simulation against a hand-written loop over a struct array, and turns
 * the outcome into a pass or fail. Run loads the emitters, warms both sides by the same number of
 * frames, then alternates timed blocks of host.Step and PlainParticles.Run. The best time of each
 * side gives the ratio, while the worst round gives the allocation figure. PlainParticles keeps
 * its own array and random state, so its rounds continue from where the last one ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;

namespace Elemancer.Bench;

/// <summary>
/// 20 headless particle systems holding 10,000 live particles (emitting, ageing, gravity, colour and size
/// over life, no collisions) against a plain struct-array update of the same number of particles.
/// </summary>
public sealed class ParticlesBenchmark : IBenchmark
{
    private const int Systems = 20;
    private const int PerSystem = 500;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// At 60 frames a second this is five seconds, longer than the two-second lifetime, so both
    /// sides are past their first generation when timing starts.
    /// </summary>
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 600;
    private const int Rounds = 7;

    public string Name => "particles";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(frameSeconds: Frame);
        host.AddScene(0, "fountains", _ =>
        {
            for (int i = 0; i < Systems; i++)
            {
                var obj = new SceneObject($"fountain {i}");
                obj.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                // A quarter turn of -90 degrees about X carries local +Z onto world +Y.
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2f);
                var s = obj.Add<ParticleSystem>();
                s.MaxParticles = PerSystem;
                // 260 a second for 2 seconds would hold 520 particles, just above the cap of 500,
                // so the cap and not the rate sets the live count.
                s.RateOverTime = 260f;
                s.StartLifetime = ValueRange.Constant(2f);
                s.StartSpeed = ValueRange.Between(3f, 6f);
                s.StartSize = ValueRange.Between(0.2f, 0.4f);
                s.StartColor = ColorRange.Between(new Vector4(1f, 0.8f, 0.2f, 1f), new Vector4(1f, 0.3f, 0f, 1f));
                s.SizeOverLife = LifeCurve.Linear(1f, 0.2f);
                s.ColorOverLife = LifeGradient.FadeOut();
                s.GravityScale = 1f;
                s.Shape = EmitterShape.Cone(20f, 0.3f);
                s.Space = ParticleSpace.World;
            }
        });
        host.LoadScene(0);
        host.Step(WarmFrames);

        var simulation = host.Engine.GetSystem<ParticleSimulation>();
        var baseline = new PlainParticles(Systems * PerSystem);
        baseline.Run(WarmFrames);

        double best = double.MaxValue;
        double bestBaseline = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Timestamps, not a stopwatch object: nothing may be allocated inside the measured window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(MeasuredFrames);
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // The largest round is kept, so one allocating round is enough to fail the run.
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, elapsed / MeasuredFrames);

            start = Stopwatch.GetTimestamp();
            baseline.Run(MeasuredFrames);
            bestBaseline = Math.Min(bestBaseline, Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames);
        }

        int live = simulation.TotalParticleCount;
        double ratio = best / bestBaseline;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"particles: systems={Systems} particles={live} us_per_frame={best:F1} baseline_us={bestBaseline:F1} ratio={ratio:F2} alloc_bytes_per_frame={(double)allocated / MeasuredFrames:0.##}"));
        // The result line is printed either way; the exit code is 0 only when the engine takes at
        // most twice the baseline's time and no round allocated.
        return ratio <= 2.0 && allocated == 0 ? 0 : 1;
    }

    private struct PlainParticle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Remaining;
        public float Lifetime;
        public float StartSize;
        public float Size;
        /// <summary>
        /// The start values stay untouched through a particle's life, because Run recomputes Size
        /// and Color from them each frame; scaling the current values instead would compound.
        /// </summary>
        public Vector4 StartColor;
        public Vector4 Color;
    }

    /// <summary>The same work written as one flat loop: age, respawn the dead, gravity, move, size and colour over life.</summary>
    private sealed class PlainParticles
    {
        private readonly PlainParticle[] items;
        /// <summary>
        /// A fixed seed repeats the same sequence on each run. It must not be zero, since the
        /// shifts and xors in Next would then return zero for ever.
        /// </summary>
        private uint random = 2463534242u;

        public PlainParticles(int count)
        {
            items = new PlainParticle[count];
            for (int i = 0; i < count; i++)
            {
                Spawn(ref items[i]);
                // Staggered ages spread the respawns over time instead of bunching them in one
                // frame. Of 10,000 particles, number 5,000 starts with 1 of its 2 seconds left,
                // and number 0 respawns on the first frame.
                items[i].Remaining = items[i].Lifetime * (i / (float)count);
            }
        }

        public float Checksum { get; private set; }

        public void Run(int frames)
        {
            // Gravity is scaled by the frame time once here, so the inner loop only adds about
            // -0.16 to the vertical speed per frame.
            var gravity = new Vector3(0f, -9.81f, 0f) * Frame;
            var fadeFrom = Vector4.One;
            var fadeTo = new Vector4(1f, 1f, 1f, 0f);
            for (int f = 0; f < frames; f++)
            {
                var span = items.AsSpan();
                for (int i = 0; i < span.Length; i++)
                {
                    // The ref makes the writes below land in the array; a plain local would change
                    // a copy.
                    ref var p = ref span[i];
                    p.Remaining -= Frame;
                    // A dead particle is refilled in its own slot and still moves this frame, so
                    // the live count stays constant. It also keeps Remaining above zero below,
                    // which holds life between 0 and just under 1.
                    if (p.Remaining <= 0f)
                    {
                        Spawn(ref p);
                    }

                    p.Velocity += gravity;
                    p.Position += p.Velocity * Frame;
                    float life = 1f - (p.Remaining / p.Lifetime);
                    // Size shrinks linearly to a fifth of its start: halfway through, the factor
                    // is 1 - 0.8 * 0.5 = 0.6.
                    p.Size = p.StartSize * (1f + ((0.2f - 1f) * life));
                    p.Color = p.StartColor * Vector4.Lerp(fadeFrom, fadeTo, life);
                }

                Checksum += span[0].Size;
            }
        }

        /// <summary>
        /// Size and Color are left alone here because Run sets them later in the same frame.
        /// </summary>
        private void Spawn(ref PlainParticle p)
        {
            float u = Next();
            p.Position = new Vector3(u * 0.3f, 0f, Next() * 0.3f);
            p.Velocity = new Vector3((Next() - 0.5f) * 2f, 3f + (Next() * 3f), (Next() - 0.5f) * 2f);
            p.Lifetime = 2f;
            p.Remaining = 2f;
            p.StartSize = 0.2f + (Next() * 0.2f);
            p.StartColor = Vector4.Lerp(new Vector4(1f, 0.8f, 0.2f, 1f), new Vector4(1f, 0.3f, 0f, 1f), Next());
        }

        /// <summary>
        /// Advances the state by three shift-and-xor steps, then keeps the top 24 bits. Dividing by
        /// 16777215, the largest 24-bit value, gives a result from 0 to 1 with both ends included.
        /// </summary>
        private float Next()
        {
            random ^= random << 13;
            random ^= random >> 17;
            random ^= random << 5;
            return (random >> 8) / 16777215f;
        }
    }
}
