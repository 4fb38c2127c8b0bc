/*
 * Checks how the stored level counter picks an entry from the three-entry catalogue of FlowWorld
 * and how the level's numbers and analytics name follow from it. The counter is set before the
 * scene loads, and SceneManager derives the rest while building the level. Later tests go through
 * loss, win and reload to show which of these values move on and which stay.
 */
using Elemancer.Game.Flow;

namespace Elemancer.Game.Tests.Flow;

public sealed class CatalogueTests
{
    /// <summary>
    /// For counter 7 and three entries: 7 % 3 = 1 picks levels[1], shown as 2 in the pass, and 7 /
    /// 3 + 1 gives loop 3. Pattern 0 is called tutorial in the first pass only, so counter 3 yields
    /// level_0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "level_tutorial")]
    [InlineData(2, 3, 1, "level_2")]
    [InlineData(3, 1, 2, "level_0")]
    [InlineData(7, 2, 3, "level_1")]
    public void LevelNumbers_FollowTheStoredCounter_AndWrapTheCatalogue(int counter, int scaled, int loop, string name)
    {
        using var world = new FlowWorld(levelIndex: counter);
        Assert.Equal(scaled, world.Scenes.scaledlevelIndex);
        Assert.Equal(loop, world.Scenes.levelLoop);
        Assert.Equal(name, world.Scenes.currentLevelName);
        Assert.Same(world.Catalogue.levels[counter % 3], world.Level.lvlType);
    }

    [Fact]
    public void TwoTutorialPatternEntries_InTheFirstPass_AreBothNamedTutorial()
    {
        using var world = new FlowWorld(c => c.levels[1] = new LevelType { levelPattern = 0, combinations = [3, 3] }, levelIndex: 1);
        Assert.Equal("level_tutorial", world.Scenes.currentLevelName);
    }

    [Fact]
    public void Retry_RebuildsTheSameEntry_AndNextLevelBuildsTheNext()
    {
        // Segment 0 gets the empty combination and segment 1 a single enemy, so killing that one
        // wins the level.
        using var world = new FlowWorld(c => c.levels[0].combinations = [2, 3]);
        var scenes = world.Scenes;
        world.Game.StartTheGame();
        world.Game.GameOver();
        world.Reload();

        Assert.Same(scenes, world.Scenes);
        Assert.Same(world.Catalogue.levels[0], world.Level.lvlType);
        world.Game.StartTheGame();
        // The count covers starts, not levels, so the retry of the same entry raises it to 2.
        Assert.Equal(2, world.EventsNamed("level_start").Last().Parameters["level_count"].AsInt());

        world.KillAll(1);
        world.StepSeconds(2.5f);
        Assert.True(world.Game.gameWon);
        world.Reload();
        Assert.Same(world.Catalogue.levels[1], world.Level.lvlType);
        Assert.False(world.Game.gameWon);
        Assert.Equal(1, world.Scenes.loadedLevelIndex);
    }

    [Fact]
    public void Reload_KeepsOneSceneManager()
    {
        using var world = new FlowWorld();
        var first = world.Scenes;
        for (int i = 0; i < 3; i++)
        {
            world.Reload();
        }

        var managers = new List<SceneManager>();
        // Each reload runs the scene builder again; inactive objects are included so that a merely
        // disabled duplicate would be found.
        world.Engine.FindAll(managers, includeInactive: true);
        Assert.Same(first, Assert.Single(managers));
    }
}
