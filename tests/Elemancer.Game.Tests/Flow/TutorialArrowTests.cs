using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Flow;

public sealed class TutorialArrowTests
{
    private static HeadlessHost StartTutorialLevel()
    {
        var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step(5);
        return host;
    }

    [Fact]
    public void Arrows_PointAtTheUnblockedSpell_ThenAtTheTarget_ThenVanish()
    {
        using var host = StartTutorialLevel();
        var game = GameManager.Instance!;
        var tutorial = game._tutorialController!;
        Assert.True(game.isTutorial);
        Assert.False(tutorial.UiArrowShown || tutorial.EnemyArrowShown);

        // The tutorial's fire enemy shields against the fireball and the air blast: point at the water bubble's button.
        game.player!.SetAttackType(0, isForced: true);
        game.StartTheGame();
        host.Step(10);
        Assert.NotNull(game.player.nearestEnemy);
        Assert.True(tutorial.UiArrowShown);
        Assert.False(tutorial.EnemyArrowShown);
        var bubbleButton = game.uiManager!.getElementUIButton(2)!.Get<Elemancer.Platform.UI.UiRect>()!;
        Assert.True(Vector2.Distance(bubbleButton.ScreenCenter, new Vector2(tutorial.uiArrowTran!.Transform.Position.X, tutorial.uiArrowTran.Transform.Position.Y)) < 1f);

        // With the bubble selected the arrow moves onto the enemy and follows it.
        game.player.SetAttackType(2, isForced: true);
        host.Step(2);
        Assert.False(tutorial.UiArrowShown);
        Assert.True(tutorial.EnemyArrowShown);
        var target = game.player.nearestEnemy!;
        host.Step(30);
        var onScreen = Camera.Main!.WorldToScreen(target.Transform.Position);
        var arrow = tutorial.enemyArrowTran!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(arrow.X, arrow.Y)) < 2f);

        // Once the only target is dead both arrows go.
        target.Die();
        host.Step(3);
        Assert.False(tutorial.UiArrowShown || tutorial.EnemyArrowShown);
    }
}
