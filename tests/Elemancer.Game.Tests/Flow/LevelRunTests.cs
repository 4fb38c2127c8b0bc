/*
 * Follows a level from start to win or loss: segments being activated and passed, progress, the
 * stored counter and the analytics events. The tests use FlowWorld, kill enemies directly and step
 * the clock, since a cleared segment is passed only after a delay of one second. Passing a segment
 * moves the mage to the next, and passing the last one wins. Once a run is won or lost the result
 * is final, and later calls must neither change it nor report it again.
 */
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Flow;

public sealed class LevelRunTests
{
    [Fact]
    public void StartTheGame_Twice_StartsOnceAndReportsOnce()
    {
        using var world = new FlowWorld();
        world.Game.StartTheGame();
        world.Game.StartTheGame();

        Assert.True(world.Game.gameIsAvtive);
        // A second call that got through would raise this count to 2 and send another level_start.
        Assert.Equal(1, world.Scenes.totalLevelsCount);
        var start = Assert.Single(world.EventsNamed("level_start"));
        Assert.Equal(1, start.Parameters["level_count"].AsInt());
        Assert.Equal("level_tutorial", start.Parameters["level_name"].AsString());
        Assert.Equal(1, start.Parameters["level_number"].AsInt());
        Assert.Single(world.Host.Log.Entries, e => e.Message == "GameIsStarted");
        Assert.True(world.Level.levelSegments[0].segmentIsActivated);
        Assert.False(world.Level.levelSegments[1].segmentIsActivated);
    }

    [Fact]
    public void KillingTheLastEnemy_PassesTheSegmentOneSecondLater_AndTheLastOneWins()
    {
        using var world = new FlowWorld();
        world.Game.StartTheGame();
        world.Host.Step();

        world.KillAll(0);
        // 0.95 s is just short of the one-second delay and the further 0.1 s goes just past it, so
        // the two checks bracket the moment of passing.
        world.StepSeconds(0.95f);
        Assert.Equal(0, world.Level.currentSegmentId);
        world.StepSeconds(0.1f);
        Assert.Equal(1, world.Level.currentSegmentId);
        Assert.True(world.Level.levelSegments[1].segmentIsActivated);

        world.KillAll(1);
        world.StepSeconds(0.95f);
        Assert.False(world.Game.gameWon);
        world.StepSeconds(0.1f);
        Assert.True(world.Game.gameWon);
        Assert.True(world.Ui.gameWinPanel!.ActiveSelf);

        // After the last pass the current index names the last segment, not one past it.
        Assert.Equal(1, world.Level.currentSegmentId);
        Assert.Equal(1, world.Scenes.levelIndex);
        Assert.Equal(1f, world.Level.getProgress());
        var end = Assert.Single(world.EventsNamed("level_finish"));
        Assert.Equal("win", end.Parameters["result"].AsString());
        Assert.Equal(100, end.Parameters["progress"].AsInt());
        // About 2.1 s of play, reported in whole seconds.
        Assert.Equal(2, end.Parameters["time"].AsInt());
        Assert.Contains(world.Host.Log.Entries, e => e.Message == "Game Win");
    }

    [Fact]
    public void GameOver_AfterAWin_ChangesNothing()
    {
        // An empty first segment clears without a kill, so the one enemy of segment 1 decides the
        // win.
        using var world = new FlowWorld(c => c.levels[0].combinations = [2, 3]);
        world.Game.StartTheGame();
        world.KillAll(1);
        world.StepSeconds(1.2f);
        world.StepSeconds(1.2f);
        Assert.True(world.Game.gameWon);

        world.Game.GameOver();

        Assert.True(world.Game.gameWon);
        Assert.False(world.Game.gameLose);
        Assert.Single(world.EventsNamed("level_finish"));
        Assert.DoesNotContain(world.Host.Log.Entries, e => e.Message == "Game Over");
    }

    [Fact]
    public void Loss_ReportsProgressAndTime_AndKeepsTheCounter()
    {
        // Trio then Pair then Single: six enemies, two left when the mage falls.
        using var world = new FlowWorld(c => c.levels[0] = new LevelType { levelPattern = 1, combinations = [1, 0, 3] });
        world.Game.StartTheGame();
        world.KillAll(0);
        world.StepSeconds(1.1f);
        world.EnemiesOf(1)[0].Die();
        // The run has lasted 1.1 + 11.8 = 12.9 s, reported as 12: the time is cut, not rounded.
        // Progress is likewise cut: 4 of 6 enemies dead is 66.67 percent, reported as 66.
        world.StepSeconds(11.8f);

        world.Game.GameOver();
        // A win after the loss must be ignored, or a second level_finish would be sent and the
        // counter raised.
        world.Game.GameWin();

        Assert.True(world.Game.gameLose);
        Assert.False(world.Game.gameWon);
        var end = Assert.Single(world.EventsNamed("level_finish"));
        Assert.Equal("lose", end.Parameters["result"].AsString());
        Assert.Equal(66, end.Parameters["progress"].AsInt());
        Assert.Equal(12, end.Parameters["time"].AsInt());
        Assert.Equal(0, world.Scenes.levelIndex);

        // Nothing is passed after a loss, even when the segment is cleared.
        world.KillAll(1);
        world.StepSeconds(1.5f);
        Assert.Equal(1, world.Level.currentSegmentId);
    }

    [Fact]
    public void EnemyCountSetter_LowersTheRemainingCountByOne_WhateverTheDrop()
    {
        // Trio plus single gives 4 enemies. Setting the segment's count from 3 straight to 0 still
        // takes only one off the level's total, leaving 3, so progress is 1 - 3/4 = 0.25. Code
        // that uses the setter must therefore lower the count once per enemy.
        using var world = new FlowWorld(c => c.levels[0].combinations = [1, 3]);
        Assert.Equal(4, world.Level.totalenemyCount);
        Assert.Equal(4, world.Level.remainingEnemiesCount);
        var segment = world.Level.levelSegments[0];

        segment.EnemyCountInSegment = 0;

        Assert.Equal(3, world.Level.remainingEnemiesCount);
        Assert.Equal(0.25f, world.Level.getProgress(), 4);
    }

    [Fact]
    public void ClearedSegment_IsPassedTheMomentTheMageLands()
    {
        using var world = new FlowWorld();
        world.Game.StartTheGame();

        // Segment 1 is cleared while still waiting: its own check finds it inactive and does nothing.
        world.KillAll(1);
        // Longer than the one-second delay, so the check for segment 1 has certainly run and been
        // dropped before segment 0 is cleared.
        world.StepSeconds(1.5f);
        Assert.Equal(0, world.Level.currentSegmentId);

        world.KillAll(0);
        // Only one delay is needed for both segments; a second wait for segment 1 would leave the
        // game unwon here.
        world.StepSeconds(1.05f);

        // The arrival step passed segment 1 at once, which was the last: the level is won.
        Assert.True(world.Game.gameWon);
    }

    [Fact]
    public void Arrival_RemovesThePlatformPieceLeftBehind()
    {
        using var world = new FlowWorld();
        world.Game.StartTheGame();
        // The piece is fetched before the move, because it is destroyed on arrival and could not
        // be reached through the segment afterwards.
        var firstPiece = world.Level.levelSegments[0].FindInAncestors<PlatformHolder>()!.SceneObject;
        world.KillAll(0);
        world.StepSeconds(1.1f);
        Assert.False(firstPiece.Exists());
        Assert.True(world.Level.levelSegments[1].SceneObject.Exists());
    }

    /// <summary>
    /// With one shared type, all 12 seeds must give three equal enemies. With a draw per spawn from
    /// two types, three equal ones come up with chance 2 × 1/8 = 1/4, about 3 of 12 seeds, so the
    /// limit of 8 leaves ample room.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Combination_SharesOneTypeOrDrawsPerSpawn(bool randomise)
    {
        var sameForAll = 0;
        for (int seed = 0; seed < 12; seed++)
        {
            using var world = new FlowWorld(c =>
            {
                c.combinations[1].Get<CombinationController>()!.randomiseEveryEnemy = randomise;
                c.levels[0] = new LevelType { levelPattern = 2, combinations = [1] };
            });
            // The constructor has already drawn enemies from an unseeded state, so the level is
            // built again after seeding.
            world.Engine.Random.Seed(seed);
            world.Reload();
            var names = world.EnemiesOf(0).Select(e => e.Name).Distinct().ToList();
            Assert.Equal(3, world.EnemiesOf(0).Length);
            if (names.Count == 1)
            {
                sameForAll++;
            }
        }

        if (randomise)
        {
            Assert.InRange(sameForAll, 0, 8);
        }
        else
        {
            Assert.Equal(12, sameForAll);
        }
    }

    /// <summary>
    /// Entry 1 has three segments, the last with the trio that draws per spawn, so both ways of
    /// choosing a type must respect the list. The names in the list are those of the enemy
    /// templates.
    /// </summary>
    [Theory]
    [InlineData("WaterEnemy")]
    [InlineData("FireEnemy")]
    public void Entry_NamingItsEnemyTypes_BringsOnlyThose_EvenWhereEverySpawnDraws(string only)
    {
        for (int seed = 0; seed < 6; seed++)
        {
            using var world = new FlowWorld(c => c.levels[1].enemies = [only], levelIndex: 1);
            world.Engine.Random.Seed(seed);
            world.Reload();
            var names = Enumerable.Range(0, world.Level.levelSegments.Count).SelectMany(s => world.EnemiesOf(s)).Select(e => e.Name).Distinct().ToList();
            Assert.Equal([only], names);
        }
    }
}
