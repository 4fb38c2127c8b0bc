/*
 * Checks the shipped spells as data: how they fare against the enemy kinds, and that no two share
 * what tells them apart. The first test asks live enemies made from the templates whether they
 * defend against each spell; the others inspect the built spell list and, by reflection, the
 * constructors of the base classes.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Combat;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Spells;

public sealed class SpellContentTests
{
    [Fact]
    public void ElementTable_BeatsEveryEnemyWithTwoSpellsAtLeast_GivesEverySpellAVictim_AndLetsWaterWetTheOthers()
    {
        using var world = new CombatWorld();
        var spells = world.Spells;
        var enemies = new List<ElementalEnemy>();
        foreach (var template in world.Enemies.All)
        {
            // The defence questions are put to initialized instances, not to the templates
            // themselves.
            var enemy = SceneObject.Instantiate(template);
            enemy.Initialize();
            enemies.Add(enemy);
        }

        foreach (var enemy in enemies)
        {
            // The two counts split the same list, so with nine spells an enemy may block from two
            // to seven of them.
            Assert.True(spells.All.Count(s => !enemy.CanDefend(s)) >= 2, $"{enemy.GetType().Name} is beaten by too few spells");
            Assert.True(spells.All.Count(s => enemy.CanDefend(s)) >= 2, $"{enemy.GetType().Name} blocks too little to make the choice matter");
            foreach (var water in spells.Water)
            {
                // Both sides are booleans: a water enemy must fail at least one of the two
                // conditions, while any other enemy must be wettable and also unable to defend.
                Assert.Equal(enemy is not WaterEnemy, enemy.CanWet(water) && !enemy.CanDefend(water));
            }
        }

        foreach (var spell in spells.All)
        {
            Assert.Contains(enemies, e => !e.CanDefend(spell));
        }
    }

    [Fact]
    public void NineSpells_EachHaveTheirOwnKind_Icon_Sound_Colour_HandEffect_AndCastClips()
    {
        var spells = SpellsContent.Build();
        var all = spells.All;

        Assert.Equal(SpellTemplates.ButtonSlots, all.Count);
        // Distinct drops duplicates, so the counts match only if no two spells share the value.
        // The same comparison serves each property below.
        Assert.Equal(all.Count, all.Select(s => s.GetType()).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.UI_Image!.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.spellCastSound!.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.spellColor).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.handIdleTemplate!.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.playerAttackAnim_TP!.Name).Distinct().Count());
        Assert.Equal(all.Count, all.Select(s => s.playerAttackAnim_FP!.Name).Distinct().Count());
        Assert.All(all, s => Assert.True(s.UI_Image!.Shapes.Count >= 3, s.Name));
    }

    [Fact]
    public void FamilyBases_CannotBeMadeDirectly_AndOnlyTheLeavesAreSpells()
    {
        Type[] bases = [typeof(ElementalProjectile), typeof(MovableElementalProjectile), typeof(ParticleElementalProjectile), typeof(ContinuousElementalProjectile)];
        foreach (var type in bases)
        {
            // IsFamily is true for plain protected only; a public, private or internal constructor
            // fails, and so does protected internal.
            Assert.All(type.GetConstructors(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic), c => Assert.True(c.IsFamily, $"{type.Name} has a constructor that is not protected"));
        }

        // GetType gives the exact runtime type, so a spell derived from one of the bases still
        // passes.
        Assert.All(SpellsContent.Build().All, s => Assert.DoesNotContain(s.GetType(), bases));
    }
}
