using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;

namespace Elemancer.Platform.Tests.Particles;

/// <summary>
/// Effects that wait switched off until play shows them (a finish's confetti, a spell's hit effect) take their
/// buffers while the level loads, or as the copy that holds them is made, so their first play rents nothing.
/// </summary>
public sealed class ParticleReadyAtLoadTests
{
    private const int Rounds = 3;

    // A burst and a trickle, as the confetti is: room for the trickle's 18 and the burst, a size nothing else here has.
    private static ParticleSystem AddSpray(SceneObject at, bool readyAtLoad, int burst = 20)
    {
        var s = at.Add<ParticleSystem>();
        s.Looping = false;
        s.Duration = 1f;
        s.RateOverTime = 10f;
        s.Bursts = [new ParticleBurst(0f, burst)];
        s.StartLifetime = ValueRange.Constant(1.5f);
        s.ReadyAtLoad = readyAtLoad;
        return s;
    }

    private static SceneObject Effect(string name, Transform? parent, bool readyAtLoad)
    {
        var effect = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        AddSpray(effect, readyAtLoad);
        AddSpray(new SceneObject("inner", effect.Transform), readyAtLoad);
        effect.SetActive(false);
        return effect;
    }

    public enum Made
    {
        InTheScene,
        CopiedWithTheScene,
        CopiedInPlay,
    }

    [Theory]
    [InlineData(Made.InTheScene, true)]
    [InlineData(Made.CopiedWithTheScene, true)]
    [InlineData(Made.CopiedInPlay, true)]
    [InlineData(Made.InTheScene, false)]
    [InlineData(Made.CopiedInPlay, false)]
    public void AnEffectSwitchedOnInPlay_TakesNothingThen_WhenReadyAtLoad(Made made, bool readyAtLoad)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var template = SceneObject.CreateTemplate("finish");
        Effect("confetti", template.Transform, readyAtLoad);
        var effects = new List<SceneObject>();
        host.AddScene(0, "level", _ =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                if (made == Made.InTheScene)
                {
                    effects.Add(Effect("confetti", new SceneObject("finish").Transform, readyAtLoad));
                }
                else if (made == Made.CopiedWithTheScene)
                {
                    effects.Add(SceneObject.Instantiate(template).Transform.GetChild(0).SceneObject);
                }
            }
        });
        host.LoadScene(0);
        for (int i = 0; i < Rounds && made == Made.CopiedInPlay; i++)
        {
            effects.Add(SceneObject.Instantiate(template).Transform.GetChild(0).SceneObject);
        }

        host.Step(2);
        var simulation = host.Engine.GetSystem<ParticleSimulation>();
        int spares = simulation.SpareParticles;
        long least = long.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            effects[i].SetActive(true);
            host.Step(3);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        foreach (var effect in effects)
        {
            foreach (var s in new[] { effect.Get<ParticleSystem>()!, effect.Transform.GetChild(0).SceneObject.Get<ParticleSystem>()! })
            {
                Assert.True(s.ParticleCount >= 20);
                Assert.Equal(38, s.BufferCapacity);
            }
        }

        // Marked, nothing is rented in play: no new buffer, none from the spares either.
        Assert.Equal(readyAtLoad, least == 0);
        Assert.Equal(spares, simulation.SpareParticles);
    }

    [Fact]
    public void AHitEffectOfACopyKeptForRenewal_KeepsItsBufferThroughEachEnd_ThoughOthersTookEverySpare()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var engine = host.Engine;
        var template = SceneObject.CreateTemplate("fireball");
        var impact = Effect("explosion", template.Transform, readyAtLoad: true);
        var systems = new List<ParticleSystem>();
        impact.FindAllInDescendants(systems);
        foreach (var s in systems)
        {
            s.RandomSeed = 7;
        }

        host.AddScene(0, "level", _ => { });
        host.LoadScene(0);
        engine.KeepCopiesReady(template, 1);
        var simulation = engine.GetSystem<ParticleSimulation>();

        long least = long.MaxValue;
        SceneObject? last = null;
        for (int life = 0; life < Rounds + 1; life++)
        {
            var copy = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity);
            Assert.True(last is null || ReferenceEquals(last, copy), "the copy was not renewed");
            last = copy;
            var hit = copy.Transform.GetChild(0).SceneObject;
            Assert.False(hit.ActiveSelf);
            host.Step();

            // Other effects of its size ended and were taken again since: the pool holds none of them.
            int was;
            do
            {
                was = simulation.SpareParticles;
                simulation.RentBuffer(38);
            }
            while (simulation.SpareParticles < was);

            var fresh = SceneObject.Instantiate(template).Transform.GetChild(0).SceneObject;
            long before = GC.GetAllocatedBytesForCurrentThread();
            hit.SetActive(true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);

            // Each life shows what a new copy's first shows: nothing of the last life's particles stays.
            fresh.SetActive(true);
            var renewedSystem = hit.Get<ParticleSystem>()!;
            var freshSystem = fresh.Get<ParticleSystem>()!;
            for (int frame = 0; frame < 3; frame++)
            {
                Assert.Equal(38, renewedSystem.BufferCapacity);
                Assert.True(renewedSystem.ParticleCount >= 20);
                Assert.Equal(freshSystem.LiveParticles.ToArray(), renewedSystem.LiveParticles.ToArray());
                host.Step();
            }

            fresh.Transform.Parent!.SceneObject.Destroy();

            copy.Destroy();
            host.Step(2);
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void BuffersReadyForAPlayThatNeverCame_GoBackToThePool_WhenTheSceneEnds()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var engine = host.Engine;
        var template = SceneObject.CreateTemplate("spell");
        AddSpray(template, readyAtLoad: false, burst: 36);
        host.AddScene(0, "won", _ => Effect("confetti", null, readyAtLoad: true));
        host.AddScene(1, "empty", _ => { });
        host.LoadScene(0);
        engine.KeepCopiesReady(template, 6);
        var simulation = engine.GetSystem<ParticleSimulation>();
        int spares = simulation.SpareParticles;

        // The level ends unwon: the confetti's two buffers go back, and so do those of the six spell copies
        // kept from it, but for the four fresh ones the next scene starts with.
        host.LoadScene(1);

        Assert.Equal(Engine.KeptCopiesAcrossLoads, engine.KeptCopyCount(template));
        Assert.Equal(spares + (2 * 38) + ((6 - Engine.KeptCopiesAcrossLoads) * 54), simulation.SpareParticles);
    }
}
