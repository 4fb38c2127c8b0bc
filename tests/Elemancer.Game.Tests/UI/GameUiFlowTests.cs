/*
 * Drives the game's interface by taps in a simulated world and compares panels, texts, buttons and
 * switches with the state of the run. Most tests tap the start button, end the run by killing
 * enemies or by calling GameWin or GameOver, and then read the interface at once or after a
 * measured time. A reload replaces the interface object, so code that crosses one must read
 * world.Ui again instead of keeping an old reference.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Tests.Flow;
using Elemancer.Game.UI;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class GameUiFlowTests
{
    [Fact]
    public void StartButton_HidesTheStartPanelAndStartsTheRunOnce_WhenTapped()
    {
        using var world = new FlowWorld();
        var ui = world.Ui;
        Assert.True(ui.startPanel!.ActiveSelf);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        // Taken while the start panel is still showing, because the second tap below must land on
        // the same spot after the panel has gone.
        var startPoint = world.CenterOf(ui.StartGamebtn!);

        world.Host.Tap(startPoint);

        Assert.False(ui.startPanel.ActiveSelf);
        Assert.True(ui.inGamePanel.ActiveSelf);
        Assert.True(world.Game.gameIsAvtive);
        Assert.True(world.Level.levelSegments[0].segmentIsActivated);

        // The same spot now lies on the in-game panel: nothing starts twice.
        world.Host.Tap(startPoint);
        // Counts logged events and not just the active flag, which would look the same after a
        // second start.
        Assert.Single(world.EventsNamed("level_start"));
    }

    [Theory]
    [InlineData(0, "1", "2", "LEVEL 1 FAILED")]
    [InlineData(3, "4", "5", "LEVEL 4 FAILED")]
    [InlineData(7, "8", "9", "LEVEL 8 FAILED")] // the catalogue has three entries: the numbers keep growing
    public void LevelTexts_FollowTheStoredCounter_OnTheStartAndGameOverScreens(int counter, string current, string next, string failed)
    {
        using var world = new FlowWorld(levelIndex: counter);
        var ui = world.Ui;
        Assert.Equal(current, ui.currentLevel!.Text);
        Assert.Equal(next, ui.nextLevel!.Text);
        Assert.Equal("LEVEL " + current, ui.startLevelTxt!.Text);

        world.TapOn(ui.StartGamebtn!);
        world.Game.GameOver();
        world.Host.Step();

        Assert.True(ui.gameOverpanel!.ActiveSelf);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        Assert.False(ui.gameWinPanel!.ActiveSelf);
        Assert.Equal(failed, ui.gameOverTxt!.Text);
        // The picture may be any one from the set, so the test asks for membership and not for a
        // particular sprite.
        Assert.Contains(ui.gameOverEmoji!.Sprite!, UiIcons.Emojis);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndCard_ComesInAfterItsBeat_WhileThePanelAndItsTextChangeAtOnce(bool won)
    {
        using var world = new FlowWorld();
        world.TapOn(world.Ui.StartGamebtn!);
        var ui = world.Ui;
        if (won)
        {
            world.Game.GameWin();
        }
        else
        {
            world.Game.GameOver();
        }

        var panel = won ? ui.gameWinPanel! : ui.gameOverpanel!;
        var button = won ? ui.NextLevelbtn! : ui.RetryGamebtn!;
        // No step has run since the run ended, so these checks hold only if the panel and its text
        // change inside the call itself.
        Assert.True(panel.ActiveSelf);
        Assert.False(ui.inGamePanel!.ActiveSelf);
        Assert.Equal(won ? "LEVEL 1 COMPLETED" : "LEVEL 1 FAILED", won ? ui.levelPassedTxt!.Text : ui.gameOverTxt!.Text);

        var entrance = panel.FindInDescendants<UiPanelEntrance>()!;
        var events = world.Engine.GetSystem<UiEventSystem>();
        // A card without a delay has no waiting phase to look at, so only its arrival is checked.
        if (entrance.delay > 0f)
        {
            // The beat: the last moment of play stays in view and the card's button cannot be hit yet.
            world.StepSeconds(entrance.delay * 0.5f);
            Assert.False(entrance.Arrived);
            // Asks what a tap at the button's centre would hit, which tests the player's view
            // better than the button's own flags.
            Assert.NotSame(button, events.ClickableAt(world.CenterOf(button)));
        }

        // Waits the full entrance time even if half the delay has already gone by, plus a small
        // margin for step rounding.
        world.StepSeconds(entrance.TotalSeconds + 0.05f);
        Assert.True(entrance.Arrived);
        // The entrance must end at exactly full scale, with no remainder from the animation.
        Assert.Equal(Vector3.One, entrance.Transform.LocalScale);
        Assert.Same(button, events.ClickableAt(world.CenterOf(button)));
    }

    [Fact]
    public void NextAndRetryButtons_ReloadTheRightLevel_AfterThreeWinsAndALoss()
    {
        // One small level keeps each run short: its single segment is cleared by one KillAll(0).
        using var world = new FlowWorld(c => c.levels = [new LevelType { levelPattern = 2, combinations = [3] }]);
        for (int won = 1; won <= 3; won++)
        {
            Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Ui.currentLevel!.Text);
            world.TapOn(world.Ui.StartGamebtn!);
            world.KillAll(0);
            // The win does not come at once with the last death, so time must pass before the win
            // panel is checked.
            world.StepSeconds(1.1f);
            Assert.True(world.Ui.gameWinPanel!.ActiveSelf);
            Assert.False(world.Ui.inGamePanel!.ActiveSelf);
            Assert.Equal($"LEVEL {won} COMPLETED", world.Ui.levelPassedTxt!.Text);
            // The end card's button cannot be hit from the start, so this tap has to wait for it,
            // unlike the tap on the start button.
            world.TapWhenShown(world.Ui.NextLevelbtn!);
        }

        // Fetched after the third reload; a reference taken before the loop would point at the
        // first load's interface.
        var ui = world.Ui;
        Assert.Equal("4", ui.currentLevel!.Text);
        Assert.Equal("5", ui.nextLevel!.Text);
        Assert.True(ui.startPanel!.ActiveSelf);
        Assert.False(ui.gameWinPanel!.ActiveSelf);

        world.TapOn(ui.StartGamebtn!);
        world.Game.GameOver();
        Assert.Equal("LEVEL 4 FAILED", ui.gameOverTxt!.Text);
        world.TapWhenShown(ui.RetryGamebtn!);

        // A loss keeps the counter: the same level comes back on a fresh start screen.
        Assert.NotSame(ui, world.Ui);
        Assert.Equal("4", world.Ui.currentLevel!.Text);
        Assert.True(world.Ui.startPanel!.ActiveSelf);
        Assert.False(world.Ui.gameOverpanel!.ActiveSelf);
        // Three wins moved the zero-based index from 0 to 3, and the loss left it there, which
        // matches the \"4\" on screen.
        Assert.Equal(3, world.Scenes.levelIndex);
    }

    [Fact]
    public void TwentyReloads_ThroughTheButtons_LeaveNoInterfaceBehind()
    {
        using var world = new FlowWorld(c => c.levels = [new LevelType { levelPattern = 2, combinations = [3] }]);
        // Lets the start-up animations finish so the counts below describe a scene at rest. The
        // same wait comes before the final comparison.
        world.StepSeconds(0.3f);
        var events = world.Engine.GetSystem<UiEventSystem>();
        int objects = world.Engine.LiveObjectCount;
        int canvases = events.Canvases.Count;

        for (int i = 0; i < 20; i++)
        {
            world.TapOn(world.Ui.StartGamebtn!);
            // Switches between the first two spells, so successive loads find different stored
            // choices and have buttons to resize.
            world.Game.player!.SetAttackType(i % 2, isForced: false);
            // Seven of the twenty rounds are lost and retried (0, 3 to 18), and thirteen are won,
            // so both ways of reloading are covered.
            if (i % 3 == 0)
            {
                world.Game.GameOver();
                world.TapWhenShown(world.Ui.RetryGamebtn!);
            }
            else
            {
                world.KillAll(0);
                world.StepSeconds(1.1f);
                world.TapWhenShown(world.Ui.NextLevelbtn!);
            }
        }

        // A load resizes the buttons to the stored spell; let that finish, as it had for the first count.
        world.StepSeconds(0.3f);
        Assert.Equal(objects, world.Engine.LiveObjectCount);
        Assert.Equal(canvases, events.Canvases.Count);
        // A tween left over from an old load would still be counted here even if its objects had
        // gone.
        Assert.Equal(0, world.Engine.Tweens.ActiveCount);
        // A button pressed just before its scene was unloaded must not stay remembered as pressed.
        Assert.Null(events.Pressed);
    }

    [Fact]
    public void KillCounter_CountsUpOverHalfASecond_AndEndsExactlyAtTheEnemyTotal()
    {
        // Trio, Pair and Single: six enemies over three segments.
        using var world = new FlowWorld(c => c.levels[1] = new LevelType { levelPattern = 1, combinations = [1, 0, 3] }, levelIndex: 1);
        Assert.Equal(6, world.Level.totalenemyCount);
        world.TapOn(world.Ui.StartGamebtn!);
        for (int segment = 0; segment < 3; segment++)
        {
            world.KillAll(segment);
            // The pause lets the run move on to the next segment before its enemies are killed;
            // after the last segment it lets the win arrive.
            world.StepSeconds(1.1f);
        }

        Assert.True(world.Game.gameWon);
        var label = world.Ui.killCountText!;
        var seen = new List<int>();
        double wonAt = -1;
        // The condition doubles as a sampler: it reads the label at each check and ends the wait
        // after 61 readings, or after two seconds.
        world.Host.StepUntil(
            () =>
            {
                // The label reads like \"X4\", so the first character is cut off before parsing.
                seen.Add(int.Parse(label.Text[1..], System.Globalization.CultureInfo.InvariantCulture));
                if (wonAt < 0 && label.Text == "X6")
                {
                    wonAt = world.Engine.Time.Time;
                }

                return seen.Count > 60;
            },
            2f);

        // Pairs each reading with the next one, so a single step backwards anywhere fails the
        // test.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.First <= pair.Second));
        Assert.Equal(6, seen[^1]);
        // At least one value between the ends must be seen, or a label that jumped from 0 to 6
        // would pass.
        Assert.Contains(seen, k => k > 0 && k < 6);
        Assert.Equal("LEVEL 2 COMPLETED", world.Ui.levelPassedTxt!.Text);
        Assert.Contains(world.Host.Log.Entries, e => e.Message == "0  1");
    }

    [Fact]
    public void KillCounter_EasesOutFromZero_AndStopsAtHalfASecond()
    {
        using var world = new FlowWorld(c => c.levels[0] = new LevelType { levelPattern = 2, combinations = [1] });
        world.TapOn(world.Ui.StartGamebtn!);
        world.KillAll(0);
        // Stops on the step where the win is noticed, so the quarter seconds below are measured
        // from the start of the count.
        Assert.True(world.Host.StepUntil(() => world.Game.gameWon, 2f));
        var label = world.Ui.killCountText!;
        Assert.Equal("X0", label.Text);

        // Half the time is three quarters of the count with the default ease-out: 2.25 of 3 shows as 2.
        world.StepSeconds(0.25f);
        Assert.Equal("X2", label.Text);
        Assert.True(Platform.Tweening.Tween.IsAnimating(world.Ui));
        world.StepSeconds(0.25f);
        Assert.Equal("X3", label.Text);
        // The right text is not enough: the animation must also have ended at half a second, not
        // just have reached its last whole number.
        Assert.False(Platform.Tweening.Tween.IsAnimating(world.Ui));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switches_StoreTheirValueWhenTapped_AndShowItOnTheNextLoad(bool sound)
    {
        using var world = new FlowWorld();
        // A local function and not a variable, because it looks up world.Ui at each call and so
        // finds the new switch after the reload.
        UiToggle Switch() => sound ? world.Ui.soundCheckMark! : world.Ui.vibrationCheckMark!;
        Assert.True(Switch().IsOn);

        world.TapOn(Switch());

        Assert.False(Switch().IsOn);
        if (sound)
        {
            // The fallback 99 is a value the switch does not store, so a missing entry cannot pass
            // for a saved one. Sound is kept as a float, 1 or -1, and vibration as an integer, 1
            // or 0.
            Assert.Equal(-1f, world.Engine.Settings.GetFloat(Constants.SoundStatePrefsTag, 99f));
        }
        else
        {
            Assert.Equal(0, world.Engine.Settings.GetInt(Constants.VibrationPrefsTag, 99));
        }

        world.Reload();
        var reloaded = Switch();
        Assert.False(reloaded.IsOn);
        // The two marks are separate objects, so both are checked: a switch showing both or
        // neither would be wrong.
        Assert.False(reloaded.Mark!.ActiveSelf);
        Assert.True(reloaded.OffMark!.ActiveSelf);

        world.TapOn(reloaded);
        Assert.True(reloaded.IsOn);
        if (sound)
        {
            Assert.Equal(1f, world.Engine.Settings.GetFloat(Constants.SoundStatePrefsTag, 99f));
        }
        else
        {
            Assert.Equal(1, world.Engine.Settings.GetInt(Constants.VibrationPrefsTag, 99));
        }
    }

    [Fact]
    public void SoundSwitch_ReadsAStoredPositiveFractionAsOn_AndNegativeAsOff()
    {
        using var world = new FlowWorld();
        // Writes the setting directly, past the switch, to try a value that tapping does not
        // produce; the reload makes the interface read it.
        world.Engine.Settings.SetFloat(Constants.SoundStatePrefsTag, 0.25f);
        world.Reload();
        Assert.True(world.Ui.soundCheckMark!.IsOn);

        // Zero is the edge of the rule: on needs a value above it.
        world.Engine.Settings.SetFloat(Constants.SoundStatePrefsTag, 0f);
        world.Reload();
        Assert.False(world.Ui.soundCheckMark!.IsOn);
    }

    [Fact]
    public void Counters_ShowCoinsScoreAndProgress_AsTheRunGoesOn()
    {
        // Combinations 3, 0 and 1 hold one, two and three enemies, six in all, so each death adds
        // a sixth to the bar.
        using var world = new FlowWorld(c => c.levels[0] = new LevelType { levelPattern = 1, combinations = [3, 0, 1] });
        var ui = world.Ui;
        Assert.Equal("0", ui.scoreText!.Text);
        world.Game.Coins = 12;
        Assert.Equal("12", ui.cointText!.Text);

        world.TapOn(ui.StartGamebtn!);
        Assert.Equal(0f, ui.progressBar!.FillAmount);
        world.KillAll(0);
        // One of six enemies is dead, and the bar shows it with no step in between.
        Assert.Equal(1f / 6f, ui.progressBar.FillAmount, 5);
        world.StepSeconds(1.1f);
        // A single death inside a segment must move the bar too, from 1/6 to 2/6, without waiting
        // for the segment to be cleared.
        world.EnemiesOf(1)[0].Die();
        Assert.Equal(world.Level.getProgress(), ui.progressBar.FillAmount);
        Assert.Equal(2f / 6f, ui.progressBar.FillAmount, 5);

        world.Reload();
        // Coins outlast the reload, while progress belongs to one run and starts again from zero.
        Assert.Equal("12", world.Ui.cointText!.Text);
        Assert.Equal(0f, world.Ui.progressBar!.FillAmount);
    }
}
