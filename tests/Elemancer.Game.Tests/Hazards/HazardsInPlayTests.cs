/*
 * Plays the running game in a headless host and checks how a wire shocks wet enemies. StartGame
 * prepares the engine, ReachTheWiredIsland boots the game on it and moves the run to the second
 * island, and WetTwo then wets two enemies with tapped water streams. From there one test taps a
 * fireball at a wet enemy, and the other lets the enemies walk into the wire. The helpers must run
 * in that order, because each relies on the state the one before left in the host and in the
 * GameManager and SceneManager instances.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>Hazards of the real game scene set off by the mage casting the real spells through taps on the screen.</summary>
public sealed class HazardsInPlayTests
{
    [Fact]
    public void EnemiesWettedByAWaterStream_AreAllShockedByTheSegmentsWire_WhenAnySpellHitsOneOfThem()
    {
        using var host = StartGame(levelIndex: ShippedEntries.WithAllShockingWireOnTheSecondIsland, seed: 4);
        var (segment, spells) = ReachTheWiredIsland(host);
        var wire = segment.currentCombination!.FindInDescendants<WireController>()!;
        // The first test needs a wire that passes the shock to every wet enemy, so a change in the
        // chosen catalogue entry fails here and not in the arc count.
        Assert.True(wire.hitAllEnemiesOnSecondHit);

        // Only the hit path here: the wire's own volume would shock them as they walk through it.
        wire.Get<Elemancer.Platform.Physics.Collider>()!.Enabled = false;
        var wet = WetTwo(host, segment, spells);
        // No arc may exist yet, or the count below would include one that the fireball did not
        // cause.
        Assert.DoesNotContain(Lines(host), IsArc);

        var player = GameManager.Instance!.player!;
        player.SetAttackType(spells.All.ToList().IndexOf(spells.Fireball), isForced: true);
        int arcs = 0;
        Tap(host, wet[0]);
        Assert.True(host.StepUntil(() =>
        {
            // The condition runs again as the host steps, so this keeps the highest number of arcs
            // seen at once, even if some vanish before the last enemy dies.
            arcs = int.Max(arcs, Lines(host).Count(IsArc));
            return wet.All(e => !e.isAlive);
        }, maxSeconds: 3f), "every wet enemy should be shocked to death");
        // A few more frames let arcs that appear just after the last death enter the count.
        host.Step(4);
        arcs = int.Max(arcs, Lines(host).Count(IsArc));
        // One arc per wet enemy: WetTwo returns two, so the peak must be exactly 2.
        Assert.Equal(wet.Count, arcs);
    }

    [Fact]
    public void WetEnemiesWalkingIntoTheWire_AreShocked_WhileDryOnesWalkThrough()
    {
        using var host = StartGame(levelIndex: ShippedEntries.WithAllShockingWireOnTheSecondIsland, seed: 4);
        var (segment, spells) = ReachTheWiredIsland(host);
        var wet = WetTwo(host, segment, spells);
        // Picked before anyone reaches the wire, so the list holds the enemies that the streams
        // left dry.
        var dry = segment.currentCombination!.enemies.Where(e => !e.isWet).ToList();

        Assert.True(host.StepUntil(() => wet.All(e => !e.isAlive), maxSeconds: 8f), "wet enemies walking at the mage cross the wire");
        // Full health shows that neither the streams nor the wire hurt a dry enemy.
        Assert.All(dry, e => Assert.Equal(100f, e.health));
        Assert.DoesNotContain(Lines(host), IsArc);
    }

    /// <summary>Starts the run, clears the first island and waits until the mage stands on the second, ready to cast.</summary>
    private static (SegmentController Segment, SpellTemplates Spells) ReachTheWiredIsland(HeadlessHost host)
    {
        var library = GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var game = GameManager.Instance!;
        game.StartTheGame();
        host.Step(5);
        foreach (var enemy in SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies)
        {
            enemy.Die();
        }

        // Segment ids count from zero, so 1 is the second island. Waiting for canShoot as well
        // lets the caller tap at once.
        Assert.True(host.StepUntil(() => SceneManager.Instance.currentLevel!.currentSegmentId == 1 && game.player!.canShoot, maxSeconds: 10f));
        var segment = SceneManager.Instance.GetCurrentSegment();
        Assert.NotNull(segment.currentCombination!.FindInDescendants<WireController>());
        return (segment, library.Spells!);
    }

    /// <summary>
    /// Two water streams, each at an enemy water can wet: half their health gone, both wet. The streams are
    /// made not to push, or they would wash the enemies off the island before anything else happens.
    /// </summary>
    private static List<ElementalEnemy> WetTwo(HeadlessHost host, SegmentController segment, SpellTemplates spells)
    {
        var player = GameManager.Instance!.player!;
        spells.WaterStream.pushSpeed = 0f;
        var wettable = segment.currentCombination!.enemies.Where(e => e.CanWet(spells.WaterStream) && !e.CanDefend(spells.WaterStream)).ToList();
        // Which enemies appear depends on the seed, so a changed draw stops here with a clear
        // message.
        Assert.True(wettable.Count >= 2, "this seed draws at least two enemies water can wet");
        player.SetAttackType(spells.All.ToList().IndexOf(spells.WaterStream), isForced: true);
        foreach (var enemy in wettable.Take(2))
        {
            Tap(host, enemy);
            Assert.True(host.StepUntil(() => enemy.isWet, maxSeconds: 3f), $"the stream should wet {enemy.Name}");
            // The next tap, here or in the caller, needs the mage ready to cast again.
            Assert.True(host.StepUntil(() => player.canShoot, maxSeconds: 5f));
        }

        // Counted over the whole island and not just the two targets, so a stream that also wetted
        // a neighbour, or killed its target, fails the test.
        var wet = segment.currentCombination.enemies.Where(e => e.isWet && e.isAlive).ToList();
        Assert.Equal(2, wet.Count);
        return wet;
    }

    /// <summary>
    /// Stores the level index in the settings before the game is booted on this engine. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static HeadlessHost StartGame(int levelIndex, int seed)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed });
        host.Engine.Screen.SetSize(540, 960);
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, levelIndex);
        return host;
    }

    private static List<Electric> Lines(HeadlessHost host)
    {
        var found = new List<Electric>();
        host.Engine.FindAll(found);
        return found;
    }

    private static bool IsArc(Electric e) => e.Transform.Parent?.SceneObject.Name == HazardsContent.ArcTemplateName;

    private static void Tap(HeadlessHost host, ElementalEnemy enemy)
    {
        // Aims 0.8 above the enemy's position and projects that point through the main camera as
        // it stands now, so a moving enemy is tapped where it is at the call.
        var screen = Camera.Main!.WorldToScreen(enemy.Transform.Position + new Vector3(0f, 0.8f, 0f));
        host.Tap(new Vector2(screen.X, screen.Y));
    }
}
