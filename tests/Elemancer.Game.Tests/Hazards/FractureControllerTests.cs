/*
 * Breaks crates and crystals with spells and follows the fragments that take their place. A plain
 * break should let the pieces settle, while an air spell lifts and whirls them before they drop
 * near where they began. Tests collect the fragments and their starting positions while these are
 * still inactive, touch the prop, then step frames and measure each piece against its start.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Hazards;

public sealed class FractureControllerTests
{
    private static readonly Vector3 PropAt = new(2f, 0f, -1f);

    /// <summary>
    /// Both prop kinds meet a spell that just breaks them and an air spell that also whirls. The
    /// last row puts the air spell's collider on a child, so the prop has to find the spell from a
    /// collider that does not carry it.
    /// </summary>
    [Theory]
    [InlineData(HazardKind.Crate, "fireball", false)]
    [InlineData(HazardKind.Crystal, "fireball", false)]
    [InlineData(HazardKind.Crate, "air", true)]
    [InlineData(HazardKind.Crystal, "air on a child", true)]
    public void AnySpell_BreaksTheProp_IntoBodies_AndAnAirSpellLiftsAndWhirlsThem(HazardKind kind, string spell, bool whirls)
    {
        using var world = new HazardWorld();
        var prop = world.Place<FractureController>(kind, PropAt);
        world.Step();
        var fragments = Fragments(prop);
        Assert.All(fragments, f => Assert.False(f.IsInWorld));
        // Starting positions are taken before the break, because they are the reference for every
        // distance measured below.
        var starts = fragments.Select(f => f.Transform.Position).ToArray();

        switch (spell)
        {
            case "fireball":
                world.Touch(world.Spells.Fireball, PropAt + new Vector3(0f, 0.5f, 0f));
                break;
            case "air":
                world.Touch(world.Spells.Air, PropAt);
                break;
            default:
                AirOnAChild(PropAt + new Vector3(0f, 0.5f, 0f));
                break;
        }

        // The extremes are kept over 25 frames, about 0.42 s, because the lift is a passing motion
        // that a single late reading could miss. They cover the fragments together, so one high
        // piece is enough.
        float highest = float.MinValue;
        var farthest = 0f;
        for (int frame = 0; frame < 25; frame++)
        {
            world.Step();
            for (int i = 0; i < fragments.Count; i++)
            {
                highest = float.Max(highest, fragments[i].Transform.Position.Y - starts[i].Y);
                farthest = float.Max(farthest, Horizontal(fragments[i].Transform.Position - starts[i]));
            }
        }

        Assert.True(prop.IsBroken);
        Assert.False(prop.deactivate!.ActiveSelf);
        Assert.All(fragments, f => Assert.True(f.IsInWorld));
        if (whirls)
        {
            // A fifth of the lift height is allowed as margin, since positions are sampled once a
            // frame and a peak may fall short of the full height.
            Assert.True(highest > prop.liftHeight * 0.8f, $"lifted {highest}");
            Assert.True(farthest > 0.1f, "whirled round the prop");
        }
        else
        {
            Assert.True(highest < 0.3f, $"a plain break only lets the pieces settle, rose {highest}");
        }

        // When the lift ends each piece drops from above where it started.
        world.StepSeconds(1.5f);
        for (int i = 0; i < fragments.Count; i++)
        {
            Assert.InRange(Horizontal(fragments[i].Transform.Position - starts[i]), 0f, 1.2f);
            Assert.InRange(fragments[i].Transform.Position.Y, -0.1f, 1.6f);
        }
    }

    [Fact]
    public void Whirl_MovesTheControllerTowardTheFragmentsStarts_AndEndsWithThemStill()
    {
        using var world = new HazardWorld();
        var prop = world.Place<FractureController>(HazardKind.Crate, PropAt);
        world.Step();
        var fragments = Fragments(prop);
        var before = prop.Transform.Position;

        world.Touch(world.Spells.Air, PropAt);
        // The whirl is read halfway, where the controller itself must have moved, and again two
        // frames after its nominal end, which leaves time for the contact to register and the last
        // step to finish.
        world.StepSeconds(prop.liftDuration * 0.5f);
        Assert.NotEqual(before, prop.Transform.Position);
        world.StepSeconds((prop.liftDuration * 0.5f) + (2f / 60f));

        Assert.All(fragments, f => Assert.True(f.Velocity.Y <= 0f, "the lift ends with the piece at rest, then it falls"));
        // The controller may end away from its old place, but by less than 0.6 units.
        Assert.True(Vector3.Distance(before, prop.Transform.Position) < 0.6f);
    }

    private static List<PhysicsBody> Fragments(FractureController prop)
    {
        var bodies = new List<PhysicsBody>();
        // Fragments are inactive until the prop breaks, so a search that skipped inactive objects
        // would find none beforehand.
        prop.fracturesHolder!.SceneObject.FindAllInDescendants(bodies, includeInactive: true);
        // Asking for at least six pieces keeps the checks over the whole list from passing on an
        // empty one.
        Assert.True(bodies.Count >= 6);
        return bodies;
    }

    /// <summary>
    /// Leaves out Y, so lifting and falling do not count as sideways travel.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>An air spell whose volume is on an untagged child of its tagged object.</summary>
    private static void AirOnAChild(Vector3 at)
    {
        var root = new SceneObject("air") { Tag = Elemancer.Game.Flow.Constants.ProjectileTag };
        root.Transform.Position = at;
        root.Add<AirProjectile>();
        var body = root.Add<PhysicsBody>();
        // A kinematic body does not fall, so the spell stays at the spot where it was placed.
        body.Kinematic = true;
        var volume = new SceneObject("volume", root.Transform);
        volume.Add(new Collider(ColliderShape.Sphere(0.4f), isTrigger: true));
    }
}
