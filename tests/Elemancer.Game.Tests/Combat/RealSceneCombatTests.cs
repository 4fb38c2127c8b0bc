/*
 * Starts the real game without a window, begins its first level and casts at the enemies of the
 * current segment one after another. Pick asks the enemy itself, through CanDefend, for a spell it
 * does or does not block, so no table of match-ups is kept here. The level's segment number then
 * shows whether the fight was won.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Spells cast from the mage's place at the enemies of the real game scene's first level.</summary>
public sealed class RealSceneCombatTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpellTheEnemyDoesNotBlock_KillsIt_WhileOneItBlocksLeavesItStanding(bool fitting)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        var library = GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        GameManager.Instance!.StartTheGame();
        host.StepSeconds(0.2f);
        var enemies = SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies;
        // An empty list would skip the loop, and the case with blocked spells would pass without a
        // single cast.
        Assert.NotEmpty(enemies);

        foreach (var enemy in enemies)
        {
            var spell = Pick(library.Spells!, enemy, fitting);
            var mage = GameManager.Instance.player!.Transform.Position;
            var from = mage + new Vector3(0f, 1.2f, 0f) + (Vector3.Normalize(enemy.Transform.Position - mage) * 0.8f);
            var cast = SceneObject.Instantiate(spell.SceneObject, from, Quaternion.Identity).Get<ElementalProjectile>()!;
            cast.Shoot(enemy.Transform.Position + new Vector3(0f, 0.7f, 0f));
            host.StepSeconds(1.5f);
            Assert.Equal(!fitting, enemy.isAlive);
        }

        host.StepSeconds(1.2f);
        // Killing them all moves the level on from segment 0 to 1 within the extra 1.2 s.
        Assert.Equal(fitting ? 1 : 0, SceneManager.Instance.currentLevel!.currentSegmentId);
    }

    private static ElementalProjectile Pick(SpellTemplates spells, ElementalEnemy enemy, bool fitting)
    {
        foreach (var spell in spells.All)
        {
            bool blocked = enemy.CanDefend(spell);
            // The two differ when a fitting spell is wanted and this one is not blocked, or the
            // reverse; the first such spell is taken.
            if (blocked != fitting)
            {
                return spell;
            }
        }

        throw new InvalidOperationException($"no {(fitting ? "fitting" : "blocked")} spell for {enemy.Name}");
    }
}
