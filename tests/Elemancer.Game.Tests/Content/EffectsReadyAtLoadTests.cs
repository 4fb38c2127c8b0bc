/*
 * Checks that effects first shown in play draw on particle buffers and copies made ready at level
 * load. Each test boots the real game headlessly, then reads the thread's allocated bytes just
 * before and after the call that shows an effect. It keeps the smallest difference over several
 * tries and expects zero. The simulation's count of spare particles must also stay the same where
 * it is compared, since a rented buffer would change it without allocating.
 */
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;

namespace Elemancer.Game.Tests.Content;

/// <summary>
/// In the real game, the effects a level shows only in play (the finish's confetti, a wetted enemy's drips,
/// the water spell's bubble) have their particle buffers from the level load: showing them rents nothing.
/// </summary>
public sealed class EffectsReadyAtLoadTests
{
    private const int Rounds = 3;

    private static List<T> All<T>(Engine engine)
        where T : Component
    {
        var found = new List<T>();
        engine.FindAll(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void TheFinishConfetti_OfEachNewLevel_FliesWithoutRenting()
    {
        using var host = GameSceneTests.StartGame();
        var engine = host.Engine;
        var simulation = engine.GetSystem<ParticleSimulation>();
        long least = long.MaxValue;
        // One-off costs, such as work done on the first call of a method, may allocate in an early
        // round. Taking the minimum over three rounds drops them, while an allocation made on
        // every showing still keeps the result above zero.
        for (int round = 0; round < Rounds; round++)
        {
            // A fresh load gives each round a finish whose confetti has not been thrown yet.
            engine.LoadSceneNow(engine.ActiveScene.BuildIndex);
            host.Step();
            var finish = Assert.Single(All<FinishController>(engine));
            int spares = simulation.SpareParticles;

            long before = GC.GetAllocatedBytesForCurrentThread();
            finish.OnFinishEntered();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal(spares, simulation.SpareParticles);
            // The list is made after the measurement, so its own allocation is not counted.
            var sprays = new List<ParticleSystem>();
            finish.Confettis!.FindAllInDescendants(sprays);
            Assert.Equal(2, sprays.Count);
            Assert.All(sprays, s => Assert.True(s.ParticleCount > 0));
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void AnEnemysFirstDrips_AndTheWaterSpellsFirstBubble_RentNothing()
    {
        using var host = GameSceneTests.StartGame();
        var engine = host.Engine;
        GameManager.Instance!.StartTheGame();
        host.Step(2);
        var simulation = engine.GetSystem<ParticleSimulation>();

        // ToList runs the query here, before the measuring begins. At most three enemies are
        // taken, and each is wetted once, so each try is a first showing for that enemy.
        var wettable = All<ElementalEnemy>(engine).Where(e => e.wettableList.Count > 0 && e.wetnessParticle is not null).Take(Rounds).ToList();
        Assert.NotEmpty(wettable);
        int spares = simulation.SpareParticles;
        long least = long.MaxValue;
        foreach (var enemy in wettable)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            enemy.SetWet(true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(enemy.wetnessParticle!.IsPlaying);
        }

        Assert.Equal(0, least);
        Assert.Equal(spares, simulation.SpareParticles);

        // The mage keeps bubbles ready with the level as it does the water spell itself.
        var water = GameManager.Instance.player!.allowedAttacks.OfType<WaterProjectile>().Single();
        Assert.True(water.voldemortBuble);
        var bubble = water.bubbleParticle!;
        int kept = engine.KeptCopyCount(bubble);
        Assert.True(kept >= 2, $"{kept} bubbles kept ready");
        least = long.MaxValue;
        // The copies taken are not handed back inside the loop, so it stops at the number kept
        // ready; one more would go beyond the prepared stock.
        for (int i = 0; i < kept; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = engine.InstantiateReusing(bubble, null, null, null).Get<ParticleSystem>()!;
            copy.Play(withChildren: true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(copy.IsPlaying);
            // A buffer already at the needed capacity shows that playing has no reason to grow it.
            Assert.Equal(copy.CapacityNeeded, copy.BufferCapacity);
        }

        Assert.Equal(0, least);
    }
}
