/*
 * Plays the built layouts and combinations as a level and lets physics decide how the enemies
 * stand and fall. RealWorld swaps the scene's catalogue for the built templates and a single level
 * picked by name, and the tests then read that level's segments, enemies and counts. The enemies
 * need a solid body before gravity or a push can act on them, so the two pushing tests pass them
 * through Solid before they step time. Both check that the enemies stand unaided first, so that a
 * later death can be put down to the push.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Content;

/// <summary>The real layouts and combinations in a level run of the flow test scene.</summary>
public sealed class LayoutsInPlayTests
{
    private static readonly SceneObject[] CombinationTemplates = [.. Combinations.Build(), .. Formations.Build()];
    private static readonly SceneObject[] LayoutTemplates =
        [.. Layouts.Build(new SurroundingsMaterials(), SceneObject.CreateTemplate("Tutorial enemy").Add<FireEnemy>()), .. ShapedLayouts.Build(new SurroundingsMaterials())];

    [Fact]
    public void Level_OnARealLayout_PlacesEachCombinationOnItsIslandFacingTheMage()
    {
        using var world = RealWorld(Layouts.LongIslandChain, Combinations.Solo, Combinations.PairMixed, Combinations.TrioSame, Combinations.QuartetMixed);

        var segments = world.Level.levelSegments;
        Assert.Equal(4, segments.Count);
        int[] expected = [1, 2, 3, 4];
        for (int i = 0; i < segments.Count; i++)
        {
            var enemies = world.EnemiesOf(i);
            Assert.Equal(expected[i], enemies.Length);
            Assert.Equal(expected[i], segments[i].EnemyCountInSegment);
            var holder = segments[i].FindInAncestors<PlatformHolder>()!;
            var landing = segments[i].landingPos!.Position;
            foreach (var enemy in enemies)
            {
                // An enemy outside the holder's hierarchy would stay behind when its island moves.
                Assert.True(enemy.Transform.IsChildOf(holder.Transform), "the enemy does not go with its island");
                var toMage = Vector3.Normalize(landing - enemy.Transform.Position);
                // Both vectors have length one, so the dot product is the cosine of the angle
                // between them; 0.7 allows about 45 degrees off the line to the mage.
                Assert.True(Vector3.Dot(enemy.Transform.Forward, toMage) > 0.7f, $"enemy of segment {i} faces away from the mage");
                Assert.InRange(Vector3.Distance(landing, enemy.Transform.Position), 4f, 8f);
            }
        }

        // The level's total must match the sum over its four segments: 1 + 2 + 3 + 4.
        Assert.Equal(10, world.Level.totalenemyCount);
    }

    [Fact]
    public void EnemyPushedOffTheIsland_Dies_WhileOneStandingOnItLives()
    {
        using var world = RealWorld(Layouts.TwinIslands, Combinations.PairSame, Combinations.Solo);
        var enemies = world.EnemiesOf(0);
        // ToArray is needed because Solid adds components: a lazy query would give the enemies
        // another body whenever it was read again.
        var bodies = enemies.Select(Solid).ToArray();
        world.StepSeconds(1.5f);
        Assert.All(enemies, e => Assert.True(e.isAlive, "an enemy standing on the island died"));
        // A body that sank into the ground or was flung up by it would leave this narrow band even
        // if its enemy still counted as alive.
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.2f, 0.4f));

        // Straight out from the island's middle, away from the other enemy.
        var middle = world.Level.levelSegments[0].FindInAncestors<PlatformHolder>()!.Transform.Position;
        var outward = bodies[0].Transform.Position - middle;
        // Without the height difference the direction is level, so the upward part of the throw is
        // just the 3 added below.
        outward.Y = 0f;
        bodies[0].Velocity = (Vector3.Normalize(outward) * 9f) + new Vector3(0f, 3f, 0f);
        world.StepSeconds(2f);

        Assert.False(enemies[0].isAlive);
        Assert.True(enemies[1].isAlive);
        Assert.Equal(1, world.Level.levelSegments[0].EnemyCountInSegment);
        // The level began with 2 + 1 enemies, so one death leaves two: the other of the pair and
        // the Solo on the second island.
        Assert.Equal(2, world.Level.remainingEnemiesCount);
    }

    /// <summary>
    /// The same push is used in all four cases, so the outcome depends on the width of the ground.
    /// The last argument says whether the pushed enemy should die; its partner must live either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(ShapedLayouts.NarrowBridge, 1, Formations.ColumnPairSame, true)]
    [InlineData(ShapedLayouts.TwinBridges, 2, Formations.ColumnPairSame, true)]
    [InlineData(Layouts.TwinIslands, 0, Combinations.PairSame, false)]
    [InlineData(ShapedLayouts.SmallSteps, 1, Combinations.PairSame, false)]
    public void APushToTheSide_ThrowsAnEnemyOffAStrip_ButNotOffAnIsland(string layout, int segment, string combination, bool dies)
    {
        // Five is the most segments a layout has, so the list is filled with Solo, the tested slot
        // is replaced and the rest is cut off. With segment 1 of a three-segment layout that gives
        // Solo, the tested combination, Solo.
        string[] combinations = [.. Enumerable.Repeat(Combinations.Solo, 5)];
        combinations[segment] = combination;
        var found = new List<SegmentController>();
        LayoutTemplates.First(l => l.Name == layout).FindAllInDescendants(found);
        int segments = found.Count;
        using var world = RealWorld(layout, combinations[..segments]);
        var enemies = world.EnemiesOf(segment);
        var bodies = enemies.Select(Solid).ToArray();
        world.StepSeconds(1f);
        Assert.All(enemies, e => Assert.True(e.isAlive));

        // A shove of about a metre and a half to the side, then the enemy is left to stand or fall.
        var across = world.Level.levelSegments[segment].FindInAncestors<PlatformHolder>()!.Transform.Right;
        bodies[0].Velocity = across * 4f;
        world.StepSeconds(0.4f);
        // Stops the slide after 4 x 0.4 = 1.6 metres but keeps the vertical speed, so a fall that
        // has already begun goes on undisturbed.
        bodies[0].Velocity = new Vector3(0f, bodies[0].Velocity.Y, 0f);
        world.StepSeconds(2.5f);

        Assert.Equal(!dies, enemies[0].isAlive);
        Assert.True(enemies[1].isAlive);
    }

    /// <summary>
    /// Builds a world whose one level uses the named layout, with the combinations given in segment
    /// order. The names must match built templates, since FindIndex answers an unknown name with
    /// -1.
    /// </summary>
    private static FlowWorld RealWorld(string layout, params string[] combinations)
    {
        return new FlowWorld(catalogue =>
        {
            catalogue.levelPlatforms = [.. LayoutTemplates];
            catalogue.combinations = [.. CombinationTemplates];
            // A level refers to its layout and combinations by index, so both catalogue lists must
            // be filled before this lookup.
            var entry = new LevelType { levelPattern = catalogue.levelPlatforms.FindIndex(l => l.Name == layout) };
            foreach (var name in combinations)
            {
                entry.combinations.Add(catalogue.combinations.FindIndex(c => c.Name == name));
            }

            catalogue.levels = [entry];
        });
    }

    // The stand-in enemies have no body of their own; give one a walking-size solid.
    private static PhysicsBody Solid(ElementalEnemy enemy)
    {
        enemy.SceneObject.Tag = Constants.EnemyTag;
        enemy.SceneObject.Layer = Constants.Enemylayer;
        // The offset lifts the capsule's middle above the enemy's origin, which lies at ground
        // level; centred on the origin, half of it would start inside the island.
        enemy.SceneObject.Add(new Collider(ColliderShape.Capsule(0.4f, 1.6f)) { Offset = new Vector3(0f, 0.85f, 0f) });
        var body = enemy.SceneObject.Add<PhysicsBody>();
        // A free capsule would tip over when pushed; with rotation locked it slides upright.
        body.Lock = MotionLock.Rotation;
        return body;
    }
}
