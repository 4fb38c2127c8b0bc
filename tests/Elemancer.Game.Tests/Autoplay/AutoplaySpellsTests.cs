/*
 * Plays twelve levels with the bot in one long headless run and checks that it finishes, wins
 * often enough and casts the whole spell set. While the run goes on, counters are fed from the
 * player and the pointer after each step; the assertions read them and the bot's own tallies at
 * the end. Settings and data go to a temporary folder that is removed afterwards.
 */
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Autoplay;

public sealed class AutoplaySpellsTests
{
    [Fact]
    public void TwelveLevels_CastEverySpell_HoldAndSteerTheHeldStreams_AndWinAtLeastTen()
    {
        // A fresh GUID keeps parallel or repeated runs from sharing saved settings.
        string root = Path.Combine(Path.GetTempPath(), "elemancer-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folders.
            using var host = new HeadlessHost(new EngineOptions { Seed = 1, ConfigDirectory = Path.Combine(root, "config"), DataDirectory = Path.Combine(root, "data") }, AutoplayRunner.FrameSeconds);
            host.Engine.Screen.SetSize(540, 960);
            GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
            var output = new StringWriter();
            var bot = new AutoplayBot(host.Engine, 12, output);
            var pointer = host.Engine.Pointer;
            int heldFrames = 0, steeringDrags = 0, offeredOnly = 0;
            // The limit of 72,000 frames turns a stuck bot into a failed assertion instead of an
            // endless test.
            for (int frame = 0; frame < 60 * 60 * 20 && !bot.Finished; frame++)
            {
                bot.BeforeFrame();
                host.Step();
                var player = GameManager.Instance?.player;
                if (player.Exists() && player.LastShotSpell is ContinuousElementalProjectile { IsStopping: false } stream && stream.Exists())
                {
                    heldFrames += pointer.IsHeld ? 1 : 0;
                    // A drag counts only on a stream that can steer, with the pointer down and
                    // moved sideways in that frame.
                    steeringDrags += stream.canSteer && pointer.IsHeld && pointer.Delta.X != 0f ? 1 : 0;
                }

                // Counts frames on which the selected attack is not one the player is offered; the
                // test demands none.
                offeredOnly += player.Exists() && !player.IsOffered(player.currentAttackIndex) ? 1 : 0;
            }

            Assert.True(bot.Finished, "the bot did not finish its twelve levels");
            Assert.True(bot.Won >= 10, $"won only {bot.Won} of 12");
            // Both sides are sorted by type name because the comparison depends on order.
            Assert.Equal(SpellsContent.Build().All.Select(s => s.GetType()).Order(TypeOrder.Instance), bot.SpellsUsed.Order(TypeOrder.Instance));
            // Eight names with commas and a last one without: nine spells in all.
            Assert.Matches(@"spells used: (\w+,){8}\w+$", bot.SpellsUsedLine);
            Assert.True(heldFrames > 60, $"the bot held its streams for only {heldFrames} frames");
            Assert.True(steeringDrags > 3, $"the bot dragged a steerable stream on {steeringDrags} frames");
            Assert.Equal(0, offeredOnly);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>
    /// Type has no natural order, so sorting needs this comparer.
    /// </summary>
    private sealed class TypeOrder : IComparer<Type>
    {
        public static readonly TypeOrder Instance = new();

        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.Name, y?.Name);
    }
}
