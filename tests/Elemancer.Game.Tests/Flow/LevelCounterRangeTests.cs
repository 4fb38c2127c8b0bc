/*
 * Plays three wins from just below the top of the level counter, using the real assets, and
 * records the level texts of each run. The screen shows the counter plus one and plus two, so the
 * counter has to stop early enough for both sums to fit in an int.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Flow;

/// <summary>The level counter near the top of its range (a player who asked for --level 2147483647).</summary>
public sealed class LevelCounterRangeTests
{
    [Fact]
    public void WinsAtTheLastLevelNumber_KeepTheCounterThere_AndTheScreenShowsAWholeLevelNumber()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        // The counter starts at 2147483644, shown as LEVEL 2147483645. The first win raises it to
        // 2147483645; the next two leave it there, so the third run shows the same texts as the
        // second.
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, int.MaxValue - 3);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();

        var shown = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            // Fetched again in each run, because the restart at the end rebuilds the scene.
            var game = GameManager.Instance!;
            shown.Add(game.uiManager!.startLevelTxt!.Text);
            shown.Add("next " + game.uiManager.nextLevel!.Text);
            game.StartTheGame();
            host.Step(5);
            game.GameWin();
            host.Step(5);
            shown.Add(game.uiManager.levelPassedTxt!.Text);
            game.RestartTheGame();
            host.Step(2);
        }

        Assert.Equal(SceneManager.MaxLevelIndex, SceneManager.Instance!.levelIndex);
        Assert.Equal(
            [
                "LEVEL 2147483645", "next 2147483646", "LEVEL 2147483645 COMPLETED",
                "LEVEL 2147483646", "next 2147483647", "LEVEL 2147483646 COMPLETED",
                "LEVEL 2147483646", "next 2147483647", "LEVEL 2147483646 COMPLETED",
            ],
            shown);
        Assert.True(SceneManager.Instance.currentLevel.Exists(), "the level at the top of the range should still be built");
    }
}
