/*
 * Runs the autoplay bot inside the headless game and checks how it uses barrels and electric wire.
 * Each test has Start boot one level, alters the island by hand, then loops with the bot's
 * BeforeFrame ahead of the host's Step, sampling the game's state after the step. The results are
 * judged once the loop has ended, from the values recorded on the way. The singletons SceneManager
 * and GameManager hold the state that bot and tests share.
 */
using System.Numerics;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Autoplay;

/// <summary>The bot using the hazards of the real game scene, through the same taps a player makes.</summary>
public sealed class AutoplayHazardsTests
{
    /// <summary>
    /// The same fight is played with only the barrel's place changed, so a difference in the bot's
    /// choice comes from what the blast could reach.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBot_SetsOffABarrel_OnlyWhenItWouldKillMoreThanADirectCast(bool amongTheEnemies)
    {
        using var host = Start(ShippedEntries.WithAPairOnABareFirstIsland, seed: 3, out var library);
        var segment = SceneManager.Instance!.GetCurrentSegment();
        var enemies = segment.currentCombination!.enemies;
        Assert.Equal(2, enemies.Length);
        var mage = GameManager.Instance!.player!.Transform.Position;
        var between = (enemies[0].Transform.Position + enemies[1].Transform.Position) * 0.5f;

        // Among them, a step nearer the mage; or far off to the side, where it reaches one at most.
        var at = amongTheEnemies ? between + (Vector3.Normalize(mage - between) * 1.2f) : enemies[0].Transform.Position + new Vector3(enemies[0].Transform.Position.X < between.X ? -3.4f : 3.4f, 0f, -1f);
        // The template comes from the scene's own spell library and is parented to the island's
        // holder, as the island's own objects are found beneath that holder.
        var template = new HazardsContent(library.Spells!).BuildTemplates().Single(t => t.Name == nameof(HazardKind.Barrel));
        var barrel = SceneObject.Instantiate(template, at, segment.Transform.Rotation, segment.FindInAncestors<PlatformHolder>()!.Transform).FindInDescendants<Barrel>()!;

        var bot = new AutoplayBot(host.Engine, 1, TextWriter.Null);
        // The value -1 means no blast has been noticed; deadBefore holds the count of dead enemies
        // at the end of the previous frame.
        int killedBeforeTheBlast = -1, deadBefore = 0;
        // Ends when the first island is cleared or the game is lost, and after 1200 frames at the
        // latest.
        for (int frame = 0; frame < 60 * 20 && SceneManager.Instance.currentLevel!.currentSegmentId == 0 && !GameManager.Instance.gameLose; frame++)
        {
            bot.BeforeFrame();
            host.Step();
            if (killedBeforeTheBlast < 0 && barrel.IsExploded)
            {
                killedBeforeTheBlast = deadBefore;
            }

            // Updated after the check above, so on the frame of the blast it still excludes the
            // blast's own victims.
            deadBefore = enemies.Count(e => !e.isAlive);
        }

        Assert.All(enemies, e => Assert.False(e.isAlive));
        if (amongTheEnemies)
        {
            Assert.Equal(1, bot.HazardCasts);
            // Zero means both enemies stood until the frame of the blast. Had the barrel not
            // exploded, the value would still be -1 and fail here.
            Assert.Equal(0, killedBeforeTheBlast);
        }
        else
        {
            Assert.Equal(0, bot.HazardCasts);
            Assert.False(barrel.IsExploded);
        }
    }

    [Fact]
    public void TheBot_WetsEnemiesBeforeHittingOneForTheWire()
    {
        using var host = Start(ShippedEntries.WithAllShockingWireOnTheSecondIsland, seed: 4, out var library);

        // The wire alone on its island: no barrel to prefer, a stream that wets without washing anyone off
        // the edge, and no touch volume, so only the wire's answer to a hit can shock.
        var island = SceneManager.Instance!.currentLevel!.levelSegments[1].FindInAncestors<PlatformHolder>()!.SceneObject;
        var barrels = new List<Barrel>();
        // The barrels are collected into a list first, so destroying them does not change the
        // hierarchy while it is being searched.
        island.FindAllInDescendants(barrels);
        barrels.ForEach(b => b.SceneObject.Destroy());
        library.Spells!.WaterStream.pushSpeed = 0f;
        island.FindInDescendants<WireController>()!.Get<Elemancer.Platform.Physics.Collider>()!.Enabled = false;
        var bot = new AutoplayBot(host.Engine, 1, TextWriter.Null);
        var player = GameManager.Instance!.player!;
        // Cast spells are matched by type, because the projectile in play need not be the
        // library's own object.
        var water = library.Spells.Water.Select(s => s.GetType()).ToHashSet();
        var casts = new List<string>();
        ElementalProjectile? seen = null;
        int frame = 0, firstWetting = -1, firstArc = -1;
        for (; frame < 60 * 40 && SceneManager.Instance.currentLevel!.currentSegmentId <= 1 && !GameManager.Instance.gameLose; frame++)
        {
            bot.BeforeFrame();
            host.Step();
            if (SceneManager.Instance.currentLevel!.currentSegmentId == 0)
            {
                // What was cast on the first island does not count.
                seen = player.LastShotSpell;
                continue;
            }

            // LastShotSpell keeps its value between casts, so a new cast shows only as a different
            // reference; without this check one cast would be listed on many frames.
            if (player.LastShotSpell is { } shot && !ReferenceEquals(shot, seen))
            {
                seen = shot;
                casts.Add(shot.Name);
                if (firstWetting < 0 && water.Contains(shot.GetType()))
                {
                    firstWetting = frame;
                }
            }

            var lines = new List<Electric>();
            host.Engine.FindAll(lines);
            // Other Electric objects may exist, so an arc counts only if its parent bears the arc
            // template's name.
            if (firstArc < 0 && lines.Any(l => l.Transform.Parent?.SceneObject.Name == HazardsContent.ArcTemplateName))
            {
                firstArc = frame;
            }
        }

        string told = $"casts on the wired island: {string.Join(", ", casts)}";
        Assert.True(firstWetting >= 0, told);
        // As firstWetting is at least 0 here, this also fails when no arc was seen and firstArc is
        // still -1.
        Assert.True(firstArc > firstWetting, told);
        Assert.True(bot.HazardCasts > 0, told);
        // The loop leaves at index 2 only when the wired island, index 1, has been cleared.
        Assert.Equal(2, SceneManager.Instance.currentLevel!.currentSegmentId);
    }

    /// <summary>
    /// Screen size and level index are set before the bootstrap runs, and one step follows so that
    /// callers find a current segment. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(int entry, int seed, out ContentLibrary library)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed }, AutoplayRunner.FrameSeconds);
        host.Engine.Screen.SetSize(540, 960);
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, entry);
        library = GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        return host;
    }
}
