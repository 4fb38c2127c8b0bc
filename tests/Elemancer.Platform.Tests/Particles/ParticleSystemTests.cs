/*
 * Checks the life of a ParticleSystem in a headless host: emission, bursts, stopping, pausing,
 * looping, copying and reading or writing its particles. Spawn builds a one-object scene with a
 * silent, motionless system, lets the test configure it while the scene is built, and loads it;
 * the test then steps the host by fixed frames and compares counts and particle values with
 * numbers worked out by hand. Long lifetimes such as 10 s keep deaths out of the emission counts,
 * and short ones bring deaths in on purpose.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;

namespace Elemancer.Platform.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Emission and start speed are zeroed before configure runs, so a test sees only what it
    /// switches on itself. It registers scene 0 and loads it, and the system is assigned during
    /// that load, which is why the return can drop the null.
    /// </summary>
    private static ParticleSystem Spawn(HeadlessHost host, Action<ParticleSystem> configure, Vector3? position = null)
    {
        ParticleSystem? system = null;
        host.AddScene(0, "particles", _ =>
        {
            var obj = new SceneObject("effect");
            obj.Transform.Position = position ?? Vector3.Zero;
            system = obj.Add<ParticleSystem>();
            system.RateOverTime = 0f;
            system.StartSpeed = ValueRange.Constant(0f);
            // Runs while the scene is still being built, before the system has had a step.
            configure(system);
        });
        host.LoadScene(0);
        return system!;
    }

    /// <summary>
    /// Replaces the system's bursts with a single one at time 0 and gives all its particles the
    /// same lifetime, so they die together.
    /// </summary>
    private static void Burst(ParticleSystem s, int count, float lifetime)
    {
        s.Bursts = [new ParticleBurst(0f, count)];
        s.StartLifetime = ValueRange.Constant(lifetime);
    }

    [Fact]
    public void StopAction_DestroysObject_OnlyAfterTheLastParticleDied()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var s = Spawn(host, s =>
        {
            Burst(s, 10, 1.0f);
            s.Looping = false;
            s.Duration = 0.2f;
            s.StopAction = ParticleStopAction.Destroy;
        });

        // The pass ended at 0.2 s, but the particles live to 1.0 s: at 0.9 s emission is over, all
        // ten remain and the object must still stand.
        host.StepSeconds(0.9f);
        Assert.False(s.SceneObject.IsDestroyed);
        Assert.False(s.IsEmitting);
        Assert.Equal(10, s.ParticleCount);

        // Brings the clock to 1.05 s, just past the last death.
        host.StepSeconds(0.15f);
        Assert.True(s.SceneObject.IsDestroyed);
    }

    [Fact]
    public void StopAction_DestroysLoopingSystem_WhenStoppedAndItsParticlesHavePlayedOut()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 40f;
            s.StartLifetime = ValueRange.Constant(0.5f);
            s.StopAction = ParticleStopAction.Destroy;
        });

        // Four times the particle lifetime, so many have died already; a system that is still
        // emitting must not set off the stop action.
        host.StepSeconds(2f);
        Assert.False(s.SceneObject.IsDestroyed);
        s.Stop();
        host.Step();
        Assert.True(s.ParticleCount > 0);
        Assert.False(s.SceneObject.IsDestroyed);

        // Longer than the 0.5 s lifetime, so the particles emitted last before Stop are gone as
        // well.
        host.StepSeconds(0.6f);
        Assert.True(s.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// A system that never played has no particles and does not emit, much like a finished one; the
    /// stop action must tell the two apart.
    /// </summary>
    [Fact]
    public void StopAction_LeavesUnplayedSystemAlone()
    {
        using var host = new HeadlessHost();
        var s = Spawn(host, s =>
        {
            s.PlaysOnStart = false;
            s.StopAction = ParticleStopAction.Destroy;
        });

        host.StepSeconds(1f);
        Assert.False(s.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(ParticleStopMode.StopEmitting, 30)]
    [InlineData(ParticleStopMode.StopEmittingAndClear, 0)]
    public void Stop_EndsEmission_AndClearsOnlyWhenAsked(ParticleStopMode mode, int liveAfterStop)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 30f;
            s.StartLifetime = ValueRange.Constant(10f);
        });
        // 30 per second for one second gives 30, and none dies within its 10 s lifetime.
        host.StepSeconds(1f);
        Assert.Equal(30, s.ParticleCount);

        s.Stop(mode: mode);
        Assert.False(s.IsPlaying);
        Assert.False(s.IsEmitting);
        Assert.Equal(liveAfterStop, s.ParticleCount);

        // The count must hold for another second: no new particles, and the remaining ones live
        // on.
        host.StepSeconds(1f);
        Assert.Equal(liveAfterStop, s.ParticleCount);
    }

    [Fact]
    public void Pause_FreezesParticlesAndEmission_ResumeContinuesFromThere()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 10f;
            s.StartLifetime = ValueRange.Constant(10f);
            s.GravityScale = 1f;
        });
        host.StepSeconds(0.5f);
        int count = s.ParticleCount;
        var first = s.LiveParticles[0];

        // By now 0.5 s at 10 per second has emitted 5 particles. The two paused seconds must add
        // none, and must not be made up for later.
        s.Pause();
        host.StepSeconds(2f);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(count, s.ParticleCount);
        Assert.Equal(first.Position, s.LiveParticles[0].Position);
        Assert.Equal(first.RemainingLifetime, s.LiveParticles[0].RemainingLifetime);

        s.Resume();
        host.StepSeconds(0.5f);
        Assert.True(s.IsPlaying);
        // Only the half second after Resume counts: 0.5 · 10 = 5 more. Catching up on the pause
        // would add another 20.
        Assert.Equal(count + 5, s.ParticleCount);
        Assert.True(s.LiveParticles[0].Position.Y < first.Position.Y);
    }

    [Fact]
    public void Play_ResumesAPausedSystem_InsteadOfRestarting()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 10f;
            s.StartLifetime = ValueRange.Constant(10f);
        });
        host.StepSeconds(1f);
        s.Pause();
        s.Play();
        Assert.False(s.IsPaused);
        Assert.Equal(10, s.ParticleCount);
        // Time carries on from about 1 s; a restart would have put it back near zero.
        Assert.True(s.Time > 0.9f);
    }

    [Fact]
    public void SetParticles_MovesParticles_AfterAReadModifyWrite()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        // The system stands at x = 10, so that local and world positions differ and the ToWorld
        // check below means something.
        var s = Spawn(host, s => Burst(s, 5, 10f), new Vector3(10f, 0f, 0f));
        host.Step();

        var buffer = new Particle[16];
        // The buffer has more room than there are particles; the returned count says how many
        // entries are filled.
        int n = s.GetParticles(buffer);
        Assert.Equal(5, n);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Position = new Vector3(i, 3f, 0f);
            buffer[i].Rotation3D = new Vector3(0f, 90f, 0f);
        }

        s.SetParticles(buffer, n);
        // A step in between shows that the written values survive simulation; with zero speed and
        // no gravity set, the positions must come back exactly.
        host.Step();

        var after = new Particle[16];
        Assert.Equal(5, s.GetParticles(after));
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(new Vector3(i, 3f, 0f), after[i].Position);
            Assert.Equal(new Vector3(0f, 90f, 0f), after[i].Rotation3D);
            Assert.Equal(new Vector3(10f + i, 3f, 0f), s.ToWorld(after[i].Position));
        }
    }

    [Fact]
    public void SetParticles_WithFewerParticles_DropsTheRest_AndDeadOnesGoAtTheNextStep()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s => Burst(s, 6, 10f));
        host.Step();
        var buffer = new Particle[6];
        s.GetParticles(buffer);
        buffer[0].RemainingLifetime = 0f;

        // Passes on four of the six. The first has no lifetime left but still counts until the
        // next step removes it: 6, then 4, then 3.
        s.SetParticles(buffer, 4);
        Assert.Equal(4, s.ParticleCount);
        host.Step();
        Assert.Equal(3, s.ParticleCount);
    }

    /// <summary>
    /// The expected counts: 20 · 1 s = 20; 3 cycles of 5 = 15, at 0.1, 0.3 and 0.5 s; 20 + 5 = 25;
    /// and the same 25 cut to a maximum of 8.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, 1, 1000, 20)]
    [InlineData(0f, 5, 3, 1000, 15)]
    [InlineData(20f, 5, 1, 1000, 25)]
    [InlineData(20f, 5, 1, 8, 8)]
    public void Emission_OverOneSecond_EmitsRateAndBursts_UpToTheMaximum(float rate, int burstCount, int cycles, int max, int expected)
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = rate;
            s.Bursts = burstCount > 0 ? [new ParticleBurst(0.1f, burstCount, cycles, 0.2f)] : [];
            s.StartLifetime = ValueRange.Constant(10f);
            s.MaxParticles = max;
            s.Duration = 1f;
            s.Looping = false;
        });

        // Runs past the 1 s duration, so anything emitted after the single pass would show up in
        // the count.
        host.StepSeconds(1.2f);
        Assert.Equal(expected, s.ParticleCount);
    }

    [Fact]
    public void Looping_RepeatsBurstsEveryPass_EvenWhenAFrameSpansPasses()
    {
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        var s = Spawn(host, s =>
        {
            s.Bursts = [new ParticleBurst(0.05f, 2)];
            s.StartLifetime = ValueRange.Constant(100f);
            s.Duration = 0.1f;
        });

        // Each 0.3 s frame spans three passes of 0.1 s, so three frames hold nine passes with a
        // burst of 2 each: 18. Firing once per frame would give only 6.
        host.Step(3);
        Assert.Equal(18, s.ParticleCount);
    }

    [Fact]
    public void StartDelay_HoldsBackEmission()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            Burst(s, 4, 10f);
            s.StartDelay = 0.5f;
        });

        // At 0.4 s the 0.5 s delay still holds; at 0.6 s the burst set for time 0 has fired, so
        // burst times count from the end of the delay.
        host.StepSeconds(0.4f);
        Assert.Equal(0, s.ParticleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(4, s.ParticleCount);
    }

    [Fact]
    public void NonLoopingSystem_StopsPlaying_WhenItsPassEndedAndParticlesDied()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 10f;
            s.StartLifetime = ValueRange.Constant(0.5f);
            s.Duration = 1f;
            s.Looping = false;
        });

        // At 1.2 s the pass is over, but particles emitted near its end live until about 1.5 s, so
        // the system plays without emitting. At 1.7 s they are gone too.
        host.StepSeconds(1.2f);
        Assert.True(s.IsPlaying);
        Assert.False(s.IsEmitting);
        host.StepSeconds(0.5f);
        Assert.False(s.IsPlaying);
        Assert.False(s.IsAlive);
    }

    [Fact]
    public void LifeCurves_ScaleSizeAndColour_AndGravityPulls()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            Burst(s, 1, 1f);
            // A zero radius puts the particle at the origin, and with zero start speed gravity
            // alone moves it.
            s.Shape = EmitterShape.Sphere(0f);
            s.StartSize = ValueRange.Constant(2f);
            s.SizeOverLife = LifeCurve.Linear(1f, 0f);
            s.ColorOverLife = LifeGradient.FadeOut();
            s.GravityScale = 1f;
        });

        // Half of the 1 s life: size 2 · 0.5 = 1, alpha 0.5, and a fall speed of 9.81 · 0.5 ≈ 4.9.
        // The match shows that a burst particle ages for the whole of the frame it is born in.
        host.StepSeconds(0.5f);
        var p = s.LiveParticles[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.W, 2);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        // Free fall over 0.5 s covers about 1.2 units; the loose bound leaves room for the error
        // of stepping in 0.1 s frames.
        Assert.True(p.Position.Y < -1f);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 5f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Space_DecidesWhetherParticlesFollowTheSystem(ParticleSpace space, float expectedWorldX)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            Burst(s, 1, 10f);
            s.Shape = EmitterShape.Sphere(0f);
            s.Space = space;
        });
        host.Step();

        // Moved only after the particle exists: in local space it is carried along to x = 5, in
        // world space it stays at 0.
        s.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal(expectedWorldX, s.ToWorld(s.LiveParticles[0].Position).X, 4);
    }

    [Theory]
    [InlineData(EmitterShapeKind.Cone)]
    [InlineData(EmitterShapeKind.Sphere)]
    [InlineData(EmitterShapeKind.Box)]
    [InlineData(EmitterShapeKind.Edge)]
    public void Shapes_EmitInsideTheirBounds(EmitterShapeKind kind)
    {
        // Sized so that each shape reaches 1 unit from the centre at most: radius 1, or half of 2.
        // One bound then serves all four kinds.
        var shape = kind switch
        {
            EmitterShapeKind.Cone => EmitterShape.Cone(30f, 1f),
            EmitterShapeKind.Sphere => EmitterShape.Sphere(1f),
            EmitterShapeKind.Box => EmitterShape.Box(new Vector3(2f, 2f, 2f)),
            _ => EmitterShape.Edge(2f),
        };
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            Burst(s, 200, 10f);
            s.Shape = shape;
            s.StartSpeed = ValueRange.Constant(1f);
            s.MaxParticles = 200;
        });
        host.Step();

        var spread = Vector3.Zero;
        foreach (var p in s.LiveParticles)
        {
            // After one frame the particle has already moved for 0.1 s, so this steps back along
            // its velocity to where it was emitted.
            var start = p.Position - (p.Velocity * 0.1f);
            Assert.True(float.Abs(start.X) <= 1.001f && float.Abs(start.Y) <= 1.001f && float.Abs(start.Z) <= 1.001f, $"{kind} emitted at {start}");
            Assert.Equal(1f, p.Velocity.Length(), 3);
            if (kind == EmitterShapeKind.Cone)
            {
                Assert.True(VectorAngle(p.Velocity, Vector3.UnitZ) <= 30.01f);
            }

            // Keeps the largest distance seen on each axis, so that a shape emitting everything
            // from its centre fails below.
            spread = Vector3.Max(spread, Vector3.Abs(start));
        }

        Assert.True(spread.X > 0.5f, "particles should spread over the shape");
    }

    [Fact]
    public void ChildSystems_PlayAndStopWithTheirParent_UnlessAskedOtherwise()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        ParticleSystem? child = null;
        var parent = Spawn(host, s =>
        {
            s.PlaysOnStart = false;
            s.RateOverTime = 10f;
            var childObject = new SceneObject("child", s.Transform);
            child = childObject.Add<ParticleSystem>();
            // The child must not start by itself, or it could not be seen whether the parent's
            // Play reached it.
            child.PlaysOnStart = false;
        });

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child!.IsPlaying);

        // The parent is already playing at this point; the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop();
        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void LoweringMaxParticles_DropsTheNewestParticles()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 10f;
            s.StartLifetime = ValueRange.Constant(10f);
        });
        host.StepSeconds(1f);
        // Index 0 is the oldest particle. Its remaining lifetime identifies it after the cut.
        float oldest = s.LiveParticles[0].RemainingLifetime;

        s.MaxParticles = 3;
        host.StepSeconds(1f);
        Assert.Equal(3, s.ParticleCount);
        // The survivor has aged by exactly the second that passed, so the oldest were kept; a
        // newer particle would have more time left.
        Assert.Equal(oldest - 1f, s.LiveParticles[0].RemainingLifetime, 3);
    }

    [Fact]
    public void Copies_OfATemplate_RunTheirOwnParticles()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var template = SceneObject.CreateTemplate("effect");
        var ts = template.Add<ParticleSystem>();
        ts.RateOverTime = 10f;
        ts.StartLifetime = ValueRange.Constant(10f);
        host.AddScene(0, "empty", _ => { });
        host.LoadScene(0);

        var a = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        host.StepSeconds(0.5f);
        // Copies a system that is already running, not the template, so shared buffers or settings
        // would show in the counts below.
        var b = SceneObject.Instantiate(a.SceneObject).Get<ParticleSystem>()!;
        b.MaxParticles = 2;
        host.StepSeconds(0.5f);

        // The first copy ran for 1 s at 10 per second and is untouched by the second one's limit
        // of 2; the template itself never emits.
        Assert.Equal(10, a.ParticleCount);
        Assert.Equal(2, b.ParticleCount);
        Assert.Equal(1000, a.MaxParticles);
        Assert.Equal(0, ts.ParticleCount);
    }

    [Fact]
    public void Play_DuringSceneBuild_IsKeptWhenTheSystemComesToLife()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            // With start-up play off, only the explicit Play below can start the system, and that
            // call comes before its first step.
            s.PlaysOnStart = false;
            Burst(s, 3, 10f);
            s.Play();
        });

        host.Step();

        Assert.True(s.IsPlaying);
        Assert.Equal(3, s.ParticleCount);
    }

    [Fact]
    public void LiveParticles_StayOldestFirst_WhileTheOldestKeepDying()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = Spawn(host, s =>
        {
            s.RateOverTime = 30f;
            s.StartLifetime = ValueRange.Constant(1f);
            s.MaxParticles = 40;
        });
        // About 90 particles pass through while only some 30 live at a time and 40 is the limit,
        // so freed room must be reused and the live range wraps round the end of the buffer.
        host.StepSeconds(3.05f);

        // The live particles come as two runs; reading older and then newer gives them oldest
        // first. The second run is empty unless the range wraps.
        s.GetLiveParticles(out var older, out var newer);
        var seen = new List<float>();
        foreach (var p in older)
        {
            seen.Add(p.RemainingLifetime);
        }

        foreach (var p in newer)
        {
            seen.Add(p.RemainingLifetime);
        }

        var copied = new Particle[64];
        int n = s.GetParticles(copied);
        Assert.True(newer.Length > 0, "the ring should have wrapped");
        Assert.Equal(s.ParticleCount, seen.Count);
        Assert.Equal(n, seen.Count);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(seen[i], copied[i].RemainingLifetime);
            Assert.Equal(seen[i], s.LiveParticles[i].RemainingLifetime);
            // All particles start with the same 1 s lifetime, so less time left means older and
            // the values must never fall along the list.
            Assert.True(i == 0 || seen[i] >= seen[i - 1], "oldest first");
        }
    }

    /// <summary>
    /// Gives the angle in degrees. Rounding can push the dot product of two unit vectors just past
    /// 1, where Acos returns NaN, hence the clamp. Neither vector may be zero, as it could not be
    /// normalized.
    /// </summary>
    private static float VectorAngle(Vector3 a, Vector3 b) =>
        float.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / float.Pi;
}
