/*
 * Checks how large a particle system's buffer is, when it is made, when it grows and what becomes
 * of it after the system is destroyed. CapacityNeeded is worked out from the settings, and
 * BufferCapacity follows it once the host has stepped. Emission by hand can push the buffer
 * further, up to MaxParticles. Buffers of destroyed systems wait in ParticleSimulation as spares
 * for later systems, up to a limit.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;

namespace Elemancer.Platform.Tests.Particles;

/// <summary>A system's buffer holds what its settings can keep alive, not its upper limit.</summary>
public sealed class ParticleCapacityTests
{
    /// <summary>
    /// Configure runs inside the scene builder, so its settings are in place before the first step,
    /// and it can override the zero start speed. LoadScene runs the builder, which is why system is
    /// set on return.
    /// </summary>
    private static ParticleSystem Spawn(HeadlessHost host, Action<ParticleSystem> configure)
    {
        ParticleSystem? system = null;
        host.AddScene(0, "particles", _ =>
        {
            system = new SceneObject("effect").Add<ParticleSystem>();
            system.StartSpeed = ValueRange.Constant(0f);
            configure(system);
        });
        host.LoadScene(0);
        return system!;
    }

    // Rate, lifetime, bursts (count × cycles), looping with a duration, the upper limit, what code emits by hand: what the buffer holds.
    [Theory]
    [InlineData(30f, 1f, 0, 1, false, 5f, 1000, 35, 0)] // 30 a second for 1.1 s (the lifetime and a slow frame), rounded up, and one
    [InlineData(0f, 2f, 70, 1, false, 2.5f, 300, 71, 0)] // one burst of 70 (and the rate's 1)
    [InlineData(24f, 3f, 70, 1, false, 2.5f, 300, 146, 0)] // confetti: a trickle over 3.1 s (75 and one) and a burst of 70
    [InlineData(0f, 2f, 10, 2, true, 1f, 1000, 81, 0)] // 20 a pass, a lifetime spans parts of four passes
    [InlineData(500f, 2f, 0, 1, true, 5f, 300, 300, 0)] // never past the limit
    [InlineData(0f, 0.5f, 0, 1, false, 5f, 1000, 16, 0)] // fed by hand only: a small start
    [InlineData(0f, 0.5f, 0, 1, false, 5f, 1000, 53, 52)] // fed by hand, with room for what code says it emits (and the rate's 1)
    [InlineData(0f, 0.5f, 0, 1, false, 5f, 64, 64, 100)] // that room too stays within the limit
    public void CapacityNeeded_IsALifetimesWorthOfEmission(float rate, float life, int burst, int cycles, bool looping, float duration, int max, int expected, int byCode)
    {
        using var host = new HeadlessHost();
        var s = Spawn(host, s =>
        {
            s.RateOverTime = rate;
            // Lifetimes spread from half of life up to life, and the expected sizes count with the
            // upper end. For the first row that is 1 s and a slow frame, not the mean of 0.75 s.
            s.StartLifetime = ValueRange.Between(life * 0.5f, life);
            s.Bursts = burst > 0 ? [new ParticleBurst(0f, burst, cycles, 0.2f)] : [];
            s.Looping = looping;
            s.Duration = duration;
            s.MaxParticles = max;
            s.EmittedByCode = byCode;
        });

        // The need can be read before any step, while the buffer itself is checked after one.
        Assert.Equal(expected, s.CapacityNeeded);
        host.Step();
        Assert.Equal(expected, s.BufferCapacity);
    }

    [Fact]
    public void PlayingSteadily_NeverOutgrowsTheBuffer()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 80f;
            s.StartLifetime = ValueRange.Between(0.5f, 1.5f);
            s.Bursts = [new ParticleBurst(0.5f, 25, 3, 0.1f)];
            s.Duration = 1f;
            // Set far above what these settings keep alive, so the limit does not decide the size.
            s.MaxParticles = 5000;
        });
        host.StepSeconds(0.1f);
        int capacity = s.BufferCapacity;
        int most = 0;
        // 600 frames are 10 seconds, ten times the Duration and well past the longest lifetime.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            most = Math.Max(most, s.ParticleCount);
        }

        Assert.Equal(capacity, s.BufferCapacity);
        // A buffer that never grows could simply be far too big, so more than half of it must have
        // been in use at some moment.
        Assert.True(most > capacity / 2, $"{most} alive at most in a buffer of {capacity}");
    }

    [Fact]
    public void EmittingByHand_GrowsTheBufferUpToTheLimit_KeepingEveryParticleInOrder()
    {
        using var host = new HeadlessHost();
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 0f;
            s.StartLifetime = ValueRange.Constant(10f);
            s.MaxParticles = 100;
            s.PlaysOnStart = false;
        });

        // 120 particles are asked for with a limit of 100, so the last two rounds find the system
        // full. The 10-second lifetime keeps the earlier ones alive meanwhile.
        for (int i = 0; i < 12; i++)
        {
            s.Emit(10);
            host.Step();
        }

        Assert.Equal(100, s.ParticleCount);
        Assert.Equal(100, s.BufferCapacity);
        var live = s.LiveParticles.ToArray();
        for (int i = 1; i < live.Length; i++)
        {
            // All start with the same lifetime, so more time left means emitted later, and growing
            // the buffer must not have mixed them up.
            Assert.True(live[i].RemainingLifetime >= live[i - 1].RemainingLifetime, "oldest first");
        }

        var many = new Particle[150];
        // Setting 150 particles directly is cut to the same limit.
        s.SetParticles(many);
        Assert.Equal(100, s.ParticleCount);
    }

    [Fact]
    public void ASystemPlayedLater_HasItsBufferWithItsScene_SoItsFirstPlayAllocatesNothing()
    {
        using var host = new HeadlessHost();
        ParticleSystem? warm = null;
        var shield = Spawn(host, s =>
        {
            // Set up in steps after the object is made, as content does; the buffer follows the final settings.
            s.PlaysOnStart = false;
            s.RateOverTime = 40f;
            s.StartLifetime = ValueRange.Constant(0.5f);

            // One like it plays first, so the run's own first-time work is done before the measured play.
            warm = new SceneObject("warm").Add<ParticleSystem>();
            warm.PlaysOnStart = false;
            warm.RateOverTime = 40f;
            warm.StartLifetime = ValueRange.Constant(0.5f);
        });
        // The buffer must appear in these frames although shield has not played, as the checks
        // before the measure confirm.
        host.Step(3);
        warm!.Play();
        host.Step(40);
        warm.Stop();
        Assert.Equal(shield.CapacityNeeded, shield.BufferCapacity);
        Assert.Equal(0, shield.ParticleCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        shield.Play();
        host.Step(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(shield.ParticleCount > 0);
        // The size is unchanged after play, so the buffer made with the scene was enough.
        Assert.Equal(shield.CapacityNeeded, shield.BufferCapacity);
    }

    [Fact]
    public void Copies_StartTheirOwnBuffer_SizedFromTheirSettings()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("puff");
        var t = template.Add<ParticleSystem>();
        t.RateOverTime = 20f;
        t.StartLifetime = ValueRange.Constant(1f);
        host.AddScene(0, "copies", _ => { });
        host.LoadScene(0);

        var a = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        var b = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        host.Step();
        // Lowered after the first step, when b already has its buffer. The new limit still holds
        // for the 30 asked for, of which 10 live.
        b.MaxParticles = 10;
        b.Emit(30);

        Assert.Equal(a.CapacityNeeded, a.BufferCapacity);
        // The template itself never runs, so it holds no buffer.
        Assert.Equal(0, t.BufferCapacity);
        Assert.Equal(10, b.ParticleCount);
        // What b emitted must not show up in a, which has had a single frame at 20 a second.
        Assert.True(a.ParticleCount < 10);
    }

    [Fact]
    public void ADestroyedSystemsBuffer_IsTakenOverByTheNextEffectOfItsSize()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("spark");
        var t = template.Add<ParticleSystem>();
        t.RateOverTime = 50f;
        t.StartLifetime = ValueRange.Constant(1f);
        host.AddScene(0, "sparks", _ => { });
        host.LoadScene(0);
        var simulation = host.Engine.GetSystem<ParticleSimulation>();

        var first = SceneObject.Instantiate(template);
        host.Step(30);
        int capacity = first.Get<ParticleSystem>()!.BufferCapacity;
        Assert.Equal(0, simulation.SpareParticles);
        first.Destroy();
        // Destroying takes a step to complete, and after it the whole buffer counts as spare.
        host.Step();
        Assert.Equal(capacity, simulation.SpareParticles);

        var second = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        host.Step(12);
        Assert.Equal(0, simulation.SpareParticles);
        Assert.Equal(capacity, second.BufferCapacity);
        // At 60 frames a second, 12 frames of 50 particles a second come to 10, with some slack on
        // either side.
        Assert.InRange(second.ParticleCount, 8, 12);
        // New particles are at most about 0.2 s old and have 0.8 s left, while the oldest of the
        // first run were down to about half a second.
        Assert.All(second.LiveParticles.ToArray(), p => Assert.True(p.RemainingLifetime > 0.75f, "nothing of the old run shows"));
    }

    [Fact]
    public void KeptBuffers_NeverHoldMoreThanTheirLimit()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("big");
        var t = template.Add<ParticleSystem>();
        t.RateOverTime = 2000f;
        t.StartLifetime = ValueRange.Constant(2f);
        t.MaxParticles = 5000;
        host.AddScene(0, "big", _ => { });
        host.LoadScene(0);
        // ToList makes the six copies once, here. A lazy sequence would make new ones whenever it
        // was walked.
        var copies = Enumerable.Range(0, 6).Select(_ => SceneObject.Instantiate(template)).ToList();
        host.Step();
        copies.ForEach(c => c.Destroy());
        host.Step();

        Assert.True(host.Engine.GetSystem<ParticleSimulation>().SpareParticles <= ParticleSimulation.MaxSpareParticles);
        // One buffer must hold at least 2000 × 2 = 4000 particles, so this shows that a buffer was
        // kept. The limit alone would also pass with none.
        Assert.True(host.Engine.GetSystem<ParticleSimulation>().SpareParticles >= 4000);
    }
}
