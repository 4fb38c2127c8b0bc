/*
 * Checks that building a level with tutorial segments switches the tutorial on, and that an
 * ordinary layout leaves it off, before the run is started.
 */
using Elemancer.Game.Flow;

namespace Elemancer.Game.Tests.Flow;

public sealed class TutorialSetUpTests
{
    [Fact]
    public void TutorialSegments_StartTheTutorialOnce_AndSpawnTheirFixedEnemyEverywhere()
    {
        // Layout 3 has two tutorial segments and combination 4 three spawns, giving 2 × 3 = 6
        // enemies. The combination asks for a draw per spawn, yet the enemy fixed on the segment
        // must win over it.
        using var world = new FlowWorld(c => c.levels[0] = new LevelType { levelPattern = 3, combinations = [4, 4] });

        Assert.True(world.Game.isTutorial);
        Assert.True(world.Game._tutorialController!.started);
        for (int segment = 0; segment < 2; segment++)
        {
            var enemies = world.EnemiesOf(segment);
            Assert.Equal(3, enemies.Length);
            Assert.All(enemies, e => Assert.Equal("WaterEnemy", e.Name));
            Assert.IsType<TutorialCombinationController>(world.Level.levelSegments[segment].currentCombination);
        }

        Assert.Equal(6, world.Level.totalenemyCount);
        // The analytics name follows the layout index, not the tutorial segments.
        Assert.Equal("level_0", world.Scenes.currentLevelName);
    }

    [Fact]
    public void PlainLayout_LeavesTheTutorialOff()
    {
        using var world = new FlowWorld();
        Assert.False(world.Game.isTutorial);
        Assert.False(world.Game._tutorialController!.started);
    }
}
