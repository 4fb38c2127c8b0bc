/*
 * Boots the whole game on a headless host and checks the main scene from load to restart. The
 * tests drive it through the game manager, simulated clicks and number keys, and advance time only
 * by stepping the host. Restarting builds a new scene with a new game manager, so a reference
 * taken earlier belongs to the old one. The boot helper is shared with other test classes.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Content;

public sealed class GameSceneTests
{
    /// <summary>
    /// Returns a host that has already run one step after the bootstrap, so the scene can be
    /// inspected at once. The caller owns the host and must dispose it.
    /// </summary>
    internal static HeadlessHost StartGame()
    {
        var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        return host;
    }

    [Fact]
    public void GameScene_BuildsTheFirstCatalogueEntry_WithItsEnemies()
    {
        using var host = StartGame();
        var scenes = SceneManager.Instance!;
        Assert.NotNull(scenes.currentLevel);
        Assert.Equal("level_tutorial", scenes.currentLevelName);
        Assert.Equal(2, scenes.currentLevel!.levelSegments.Count);
        Assert.True(scenes.currentLevel.totalenemyCount > 0);
        Assert.True(GameManager.Instance!.isTutorial);
        Assert.True(GameManager.Instance.uiManager!.startPanel!.ActiveSelf);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= Elemancer.Platform.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Reloads_LeaveNoObjectsCallsRoutinesTweensBodiesOrParticleSystemsBehind()
    {
        using var host = StartGame();

        // The baseline is a reloaded scene: a reload brings a second sound controller, which removes only
        // itself and leaves its object to the scene, so the very first load holds a few objects less.
        // Enemy kinds are drawn at random and their models differ, so both counted loads draw the same.
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        var fresh = SceneCensus.Take(host.Engine);

        // The remainder of i picks how a round ends: 0 wins, 1 loses, and 2 restarts without ever
        // starting play. Twenty rounds give 7 wins, 7 losses and 6 bare restarts, so something
        // left behind by one path adds up enough to show in the census.
        for (int i = 0; i < 20; i++)
        {
            var game = GameManager.Instance!;
            if (i % 3 == 0)
            {
                game.StartTheGame();
                host.Step(20);
                game.GameWin();
            }
            else if (i % 3 == 1)
            {
                game.StartTheGame();
                host.Step(20);
                game.GameOver();
            }

            host.Step(10);
            game.RestartTheGame();
            host.Step(30);

            // The counter moves on after wins, so go back to the same entry for a fair count.
            host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, 0);
        }

        // The same seed, load and number of steps as for the baseline make the two counts
        // comparable; changing one side alone would break the equality.
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        Assert.Empty(host.Engine.FindUnreachableObjects().Select(o => $"{o.Name} under {o.Transform.Parent?.SceneObject.Name}"));
        Assert.Empty(host.Engine.FindBookkeepingFaults());
        Assert.Equal(fresh, SceneCensus.Take(host.Engine));
    }

    [Fact]
    public void EnemiesReachingAnIdleMage_LoseTheLevel_AndRetryBuildsItAgain()
    {
        using var host = StartGame();
        var game = GameManager.Instance!;
        game.StartTheGame();
        // Nothing is cast, so the loss has to come from the enemies walking up. The limit is in
        // simulated seconds and ends the test if they never arrive.
        Assert.True(host.StepUntil(() => game.gameLose, maxSeconds: 60f), "the enemies should reach the mage and attack");

        Assert.True(game.uiManager!.gameOverpanel!.ActiveSelf);
        Assert.Contains(host.Log.Entries, e => e.Message == "Game Over");
        Assert.Equal(0, SceneManager.Instance!.levelIndex);
        game.RestartTheGame();
        host.Step();
        // The variable still holds the manager from before the restart, so a different instance
        // proves that the scene was rebuilt rather than reset in place.
        Assert.NotSame(game, GameManager.Instance);
        Assert.Equal("level_tutorial", SceneManager.Instance.currentLevelName);
    }

    [Fact]
    public void NumberKey_PicksTheSpellOfThatButton()
    {
        using var host = StartGame();
        var game = GameManager.Instance!;
        game.uiManager!.StartGamebtn!.Click();
        host.Step(5);
        var keys = Elemancer.Platform.Input.HostKeys.Of(host.Engine);
        // Keys count from 1 and attack indices from 0, so key 2 selects index 1.
        keys.ReportNumberKey(2);
        host.Step();
        Assert.Equal(1, game.player!.currentAttackIndex);

        // The first level offers three spells: there is no ninth button to press.
        keys.ReportNumberKey(9);
        host.Step();
        Assert.Equal(1, game.player.currentAttackIndex);
        keys.ReportNumberKey(3);
        host.Step();
        Assert.Equal(2, game.player.currentAttackIndex);
    }

    [Fact]
    public void StaffTip_GlowsInTheSelectedSpellsColour()
    {
        using var host = StartGame();
        var player = GameManager.Instance!.player!;
        var tip = player.staffTip!;
        // Read before a spell is selected, so that the last assertion can show that tinting the
        // tip left the shared material alone.
        var shared = tip.SharedMaterial!.Color;
        foreach (int index in new[] { 1, 0 })
        {
            player.SetAttackType(index, isForced: true);
            Assert.Equal(player.allowedAttacks[index].spellColor, tip.Material!.Color);
        }

        // With equal colours the loop above would pass even if the tip never changed.
        Assert.NotEqual(player.allowedAttacks[0].spellColor, player.allowedAttacks[1].spellColor);
        Assert.Equal(shared, tip.SharedMaterial!.Color);
    }

}
