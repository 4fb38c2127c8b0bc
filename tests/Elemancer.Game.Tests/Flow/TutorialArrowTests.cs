/*
 * Checks the tutorial's guidance against the real first level: an arrow on the button of a spell
 * that works, an arrow on the enemy once that spell is chosen, and a hint line that says why. The
 * state follows from the selected attack, the nearest enemy and whether the run is still on, and
 * is refreshed as the host steps. Each test therefore changes one of these, steps a few frames and
 * then looks. In these tests attack 0 is the fireball, which the first enemy blocks, and 2 is the
 * water bubble, which gets through.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Flow;

public sealed class TutorialArrowTests
{
    /// <summary>
    /// Starts the game as the program does, on a portrait screen with no stored progress, so the
    /// first catalogue entry is loaded. The five steps let the scene be built before a test reads
    /// its managers; the caller must dispose the host.
    /// </summary>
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
        game.uiManager!.StartGamebtn!.Click();
        // The mage needs a few steps to pick a nearest enemy; without a target neither arrow is
        // shown.
        host.Step(10);
        Assert.NotNull(game.player.nearestEnemy);
        Assert.True(tutorial.UiArrowShown);
        Assert.False(tutorial.EnemyArrowShown);
        var bubbleButton = game.uiManager!.getElementUIButton(2)!.Get<Elemancer.Platform.UI.UiRect>()!;
        // The arrow lives in the UI, so its position is in screen pixels and can be compared
        // directly with the button's centre.
        var arrowAt = new Vector2(tutorial.uiArrowTran!.Transform.Position.X, tutorial.uiArrowTran.Transform.Position.Y);
        Assert.True(Vector2.Distance(bubbleButton.ScreenCenter, arrowAt) < 1f);
        var fireButton = game.uiManager.getElementUIButton(0)!.Get<Elemancer.Platform.UI.UiRect>()!;
        Assert.True(Vector2.Distance(fireButton.ScreenCenter, arrowAt) > 40f, "the arrow must single out the bubble's button");

        // With the bubble selected the arrow moves onto the enemy and follows it.
        game.player.SetAttackType(2, isForced: true);
        host.Step(2);
        Assert.False(tutorial.UiArrowShown);
        Assert.True(tutorial.EnemyArrowShown);
        var target = game.player.nearestEnemy!;
        host.Step(30);
        // The enemy's position is projected again after the 30 steps, so an arrow that stayed
        // where it first appeared would fail if the target had moved on screen.
        var onScreen = Camera.Main!.WorldToScreen(target.Transform.Position);
        var arrow = tutorial.enemyArrowTran!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(arrow.X, arrow.Y)) < 2f);

        // Once the only target is dead both arrows go.
        target.Die();
        host.Step(3);
        Assert.False(tutorial.UiArrowShown || tutorial.EnemyArrowShown);
    }

    /// <summary>
    /// Win and loss end the run by different calls, so both are tried with both arrows on screen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arrows_LeaveTheScreen_WhenTheRunEnds(bool won)
    {
        using var host = StartTutorialLevel();
        var game = GameManager.Instance!;
        var tutorial = game._tutorialController!;
        game.player!.SetAttackType(0, isForced: true);
        game.StartTheGame();
        host.Step(10);
        Assert.True(tutorial.UiArrowShown);

        // An arrow on the enemy as well as the one on a button, to see both go.
        game.player.SetAttackType(2, isForced: true);
        host.Step(2);
        // Selecting the bubble has just hidden the button arrow, so it is put back by hand. The
        // check that both show comes before any further step, as the tutorial's own update could
        // hide it again.
        tutorial.ShowUIArrowAt(new Vector3(100f, 100f, 0f));
        Assert.True(tutorial.EnemyArrowShown && tutorial.UiArrowShown);

        if (won)
        {
            game.GameWin();
        }
        else
        {
            game.GameOver();
        }

        // The arrows go during the steps after the end of the run, not necessarily within the call
        // that ends it.
        host.Step(2);
        Assert.False(tutorial.UiArrowShown, "the spell-button arrow stayed on the end screen");
        Assert.False(tutorial.EnemyArrowShown, "the enemy arrow stayed on the end screen");
    }

    /// <summary>
    /// Turning the window lays the spell row out again, so an arrow placed once and never updated
    /// would point at an empty spot. The first distance check proves that the button did move;
    /// without it, a button that stayed put would let the test pass for nothing.
    /// </summary>
    [Fact]
    public void SpellButtonArrow_FollowsItsButton_WhenTheWindowTurnsToLandscape()
    {
        using var host = StartTutorialLevel();
        var game = GameManager.Instance!;
        var tutorial = game._tutorialController!;
        game.player!.SetAttackType(0, isForced: true);
        // Through the start button, as a player does: it shows the in-game panel, so the row is laid out.
        game.uiManager!.StartGamebtn!.Click();
        host.Step(10);
        var bubbleButton = game.uiManager!.getElementUIButton(2)!.Get<Elemancer.Platform.UI.UiRect>()!;
        var before = bubbleButton.ScreenCenter;

        // The steps after the resize let the layout settle and the arrow catch up with it.
        host.Engine.Screen.SetSize(960, 540);
        host.Step(2);

        var after = bubbleButton.ScreenCenter;
        Assert.True(Vector2.Distance(before, after) > 50f, "the window change did not move the button; the case shows nothing");

        // The arrow must pick out this button, so its neighbours must stand elsewhere on the screen.
        foreach (int other in new[] { 0, 1 })
        {
            // The 40 pixel gap is far above the 1 pixel tolerance used for the arrow below, so a
            // match there can only mean the bubble's button.
            var neighbour = game.uiManager.getElementUIButton(other)!.Get<Elemancer.Platform.UI.UiRect>()!.ScreenCenter;
            Assert.True(Vector2.Distance(neighbour, after) > 40f, $"button {other} at {neighbour} overlaps the bubble button at {after}");
        }

        Assert.True(tutorial.UiArrowShown);
        var arrow = tutorial.uiArrowTran!.Transform.Position;
        Assert.True(Vector2.Distance(after, new Vector2(arrow.X, arrow.Y)) < 1f, $"arrow at {arrow}, button at {after}");
    }

    [Fact]
    public void HintLine_SaysWhyTheSpellIsBlocked_ThenToTap_AndGoesWithTheRun()
    {
        using var host = StartTutorialLevel();
        var game = GameManager.Instance!;
        // The hint sits on the same scene object as the tutorial controller.
        var hint = game._tutorialController!.SceneObject.Get<Elemancer.Game.UI.TutorialHint>()!;
        Assert.False(hint.Shown);

        game.player!.SetAttackType(0, isForced: true);
        game.StartTheGame();
        host.Step(10);
        Assert.True(hint.Shown);
        // The text names the blocked spell, the enemy's element and the one to use, so it has to
        // change with the selection as well as with the target.
        Assert.Equal("Fire shields against fire: use water!", hint.label!.Text);

        game.player.SetAttackType(2, isForced: true);
        host.Step(3);
        Assert.Equal("Water gets through: tap it!", hint.label.Text);

        // The target down, there is nothing to say until the next one is in sight.
        var target = game.player.nearestEnemy!;
        target.Die();
        host.Step(3);
        Assert.False(hint.Shown);

        game.GameOver();
        host.Step(2);
        Assert.False(hint.Shown);
    }
}
