/*
 * Checks that the bot acts on a delayed picture of the game, both in BotView alone and in the
 * whole AutoplayBot. The view tests feed Note the current time, segment and camera on each frame
 * and then step the host, so the view builds up a history from which it answers late. The last
 * test times the bot's pointer presses instead. BotView.ReactionSeconds is the yardstick
 * throughout.
 */
using System.Numerics;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Autoplay;

/// <summary>The bot sees what a player sees, a reaction time late: the enemies on the screen, where they stand and walk, which drip.</summary>
public sealed class BotViewTests
{
    [Fact]
    public void Enemies_AreSeenAReactionTimeAfterTheyComeIntoView_AndLostAsLateWhenTheyLeaveIt()
    {
        using var host = Start(out var segment);
        var view = new BotView();
        var enemy = segment.currentCombination!.enemies[0];

        // Held where it is put, and not killed for leaving its island, so it stays out of view until it is brought back.
        enemy.rb!.Kinematic = true;
        // With this trigger's collider off, moving the enemy away does not count as leaving the
        // island.
        segment.FindInAncestors<PlatformHolder>()!.FindInDescendants<SegmentPlatformTrigger>()!.Get<Elemancer.Platform.Physics.Collider>()!.Enabled = false;
        var onIsland = enemy.Transform.Position;
        // Five units against the camera's forward direction puts it behind the lens, whatever the
        // screen size.
        enemy.Transform.Position = Camera.Main!.Transform.Position - (Camera.Main.Transform.Forward * 5f);
        host.Step();

        // Behind the camera: never seen.
        double shown = -1, seenAt = -1, hidden = -1, lostAt = -1;
        // Frames 0 to 29 are out of view, 30 to 79 in view, and the rest out of view again.
        for (int frame = 0; frame < 120; frame++)
        {
            double now = host.Engine.Time.Time;
            if (frame == 30)
            {
                enemy.Transform.Position = onIsland;
                shown = now;
            }

            if (frame == 80)
            {
                enemy.Transform.Position = Camera.Main.Transform.Position - (Camera.Main.Transform.Forward * 5f);
                hidden = now;
            }

            // Sees answers from what has been noted, so Note must come first, with the same time
            // that the test records.
            view.Note(now, segment, Camera.Main, host.Engine.Screen.Width, host.Engine.Screen.Height);
            bool sees = view.Sees(enemy, out _);
            if (sees && seenAt < 0)
            {
                seenAt = now;
            }

            // Requires an earlier sighting, or the hidden frames at the start would be taken for
            // the loss.
            if (!sees && seenAt >= 0 && lostAt < 0)
            {
                lostAt = now;
            }

            host.Step();
        }

        // The delay may run up to one frame over, as the view is asked only once a frame; 1e-6
        // absorbs rounding. A sighting before frame 30 gives a negative difference and fails, and
        // so does none at all, since seenAt stays -1.
        Assert.InRange(seenAt - shown, BotView.ReactionSeconds - 1e-6, BotView.ReactionSeconds + (1 / 60.0) + 1e-6);
        Assert.InRange(lostAt - hidden, BotView.ReactionSeconds - 1e-6, BotView.ReactionSeconds + (1 / 60.0) + 1e-6);
    }

    [Fact]
    public void AWalk_IsJudgedFromWhereTheEnemyWasSeen_AndWetnessAsItDrips()
    {
        using var host = Start(out var segment);
        GameManager.Instance!.StartTheGame();
        var enemies = segment.currentCombination!.enemies;
        // The walk can be judged only once the enemies are enabled and free to move; this waits up
        // to three seconds for that.
        Assert.True(host.StepUntil(() => enemies.All(e => e.isEnabled && e.CanMove), 3f));
        var view = new BotView();
        var wet = enemies[0];
        wet.SetWet(true);
        // Enough frames for the view to reach back a full reaction time and to hold two places
        // from which to judge a speed.
        for (int frame = 0; frame < 40; frame++)
        {
            view.Note(host.Engine.Time.Time, segment, Camera.Main, host.Engine.Screen.Width, host.Engine.Screen.Height);
            host.Step();
        }

        Assert.Equal(enemies.Length, view.Enemies.Count);
        foreach (var seen in view.Enemies)
        {
            // Walking straight at the mage at its own pace: the speed seen is the speed it walks.
            Assert.InRange(seen.Velocity.Length(), seen.Enemy.CurrentSpeed * 0.9f, seen.Enemy.CurrentSpeed * 1.1f);
            // Height is dropped, as the walk is along the ground. A dot product above 0.95 allows
            // about 18 degrees of error.
            var toMage = GameManager.Instance.player!.Transform.Position - seen.At;
            Assert.True(Vector3.Dot(Vector3.Normalize(seen.Velocity), Vector3.Normalize(new Vector3(toMage.X, 0f, toMage.Z))) > 0.95f);
            // Holds for every enemy: the wet one must be seen wet and the others dry.
            Assert.Equal(ReferenceEquals(seen.Enemy, wet), seen.Wet);

            // And it is where the enemy stood a reaction time ago, not where it stands.
            float behind = Vector3.Distance(seen.At, seen.Enemy.Transform.Position);
            // The gap is speed times delay. The upper bound allows two more frames, since the host
            // steps once more after the last Note, and both bounds leave 20 percent for changes of
            // pace.
            Assert.InRange(behind, seen.Enemy.CurrentSpeed * BotView.ReactionSeconds * 0.8f, seen.Enemy.CurrentSpeed * (BotView.ReactionSeconds + (1 / 30f)) * 1.2f);
        }
    }

    [Fact]
    public void TheBot_TouchesNothingForAReactionTimeAfterPressingStart_ThenCasts()
    {
        using var host = Start(out _);
        var bot = new AutoplayBot(host.Engine, 1, TextWriter.Null);
        var presses = new List<double>();
        bool cast = false;
        for (int frame = 0; frame < 60 * 10 && !cast; frame++)
        {
            bot.BeforeFrame();
            host.Step();
            // Read after the step, when the pointer input that the bot gave in BeforeFrame has
            // been processed.
            if (host.Engine.Pointer.UiWentDown)
            {
                // The first is the start button's.
                presses.Add(host.Engine.Time.Time);
            }

            cast = GameManager.Instance!.player!.LastShotSpell is not null;
        }

        Assert.True(cast, "the bot never cast");
        // Compares the second press with the first, so the pause is measured from the start button
        // and not from the launch.
        Assert.True(presses[1] - presses[0] >= BotView.ReactionSeconds - 1e-6, $"the bot's next press came {presses[1] - presses[0]:0.00} s after the start");
    }

    /// <summary>
    /// Boots the level at index 2 with a fixed seed and steps once, so that the current segment
    /// exists when it is handed out. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Start(out SegmentController segment)
    {
        var host = new HeadlessHost(new Elemancer.Platform.Core.EngineOptions { Seed = 2 }, AutoplayRunner.FrameSeconds);
        host.Engine.Screen.SetSize(540, 960);
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, 2);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        segment = SceneManager.Instance!.GetCurrentSegment();
        return host;
    }
}
