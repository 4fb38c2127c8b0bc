/*
 * Follows a hanging platform from the cutting of its ropes to its landing on an enemy or on the
 * ground. A spell touching a pole switches the ropes off and frees the platform's kinematic body
 * to fall; the first landing shatters it, raises OnHit and leaves the shreds loose or hidden.
 * Tests place the whole hazard, look up its poles and platform, step once so it is set up, and
 * then cut it. The kinematic flag tells them whether the platform still hangs.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Hazards;

public sealed class FallingPlatformTests
{
    [Fact]
    public void ThePole_IsCutOnce_ByItsKindOnly_DroppingTheRopesAndThePlatform()
    {
        using var world = new HazardWorld();
        var root = world.Place(HazardKind.HangingPlatform, new Vector3(0f, 0f, 20f));
        var poles = Poles(root);
        var platform = root.FindInDescendants<FallingPlatform>()!;
        var rb = platform.Get<PhysicsBody>()!;
        world.Step();
        Assert.All(poles[0].ropes, r => Assert.True(r.SceneObject.ActiveSelf));

        // An air spell is outside the pole's kinds, so three frames later the body must still be
        // kinematic.
        world.Touch(world.Spells.Air, poles[0].Transform.Position);
        world.Step(3);
        Assert.True(rb.Kinematic);
        Assert.False(poles[0].HasFallen);

        world.Touch(world.Spells.Fireball, poles[0].Transform.Position + new Vector3(0f, 2f, 0f));
        world.Step(2);
        Assert.True(poles[0].HasFallen);
        Assert.False(rb.Kinematic);
        // The spell touched pole 0, yet the ropes checked are those listed by pole 1, so one cut
        // has to bring down the ropes of both.
        Assert.All(poles[1].ropes, r => Assert.False(r.SceneObject.ActiveSelf));

        // Once cut, a pole does nothing more: put it back as it was and touch it again.
        rb.Kinematic = true;
        poles[0].ropes[0].SceneObject.SetActive(true);
        // The state was reset by hand, so a second cut would show at once as a body set free or a
        // rope switched off.
        world.Touch(world.Spells.Fireball, poles[0].Transform.Position + new Vector3(0f, 3f, 0f));
        world.Step(2);
        Assert.True(rb.Kinematic);
        Assert.True(poles[0].ropes[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnyAttackPole_IsCutByASpellOutsideItsKinds()
    {
        using var world = new HazardWorld();
        var root = world.Place(HazardKind.HangingPlatform, new Vector3(0f, 0f, 20f));
        var pole = Poles(root)[1];
        // The same air spell that leaves an ordinary pole standing must cut this one, which
        // isolates the effect of the flag.
        pole.activateOnAnyAttack = true;
        world.Step();

        world.Touch(world.Spells.Air, pole.Transform.Position);
        world.Step(2);

        Assert.True(pole.HasFallen);
    }

    [Fact]
    public void LandingOnAnEnemy_KillsItWithHealthExactlyZero_AndNoThrow_AfterThePlatformHasGoneToPieces()
    {
        using var world = new HazardWorld();
        var (under, beside) = (world.FirstSegmentEnemies[1], world.FirstSegmentEnemies[0]);
        // An uneven health tells two things apart: the kill must end at exactly 0 and not below,
        // and the listener can show that this value was still untouched when OnHit was raised.
        under.health = 37.5f;
        var root = world.Place(HazardKind.HangingPlatform, under.Transform.Position + new Vector3(0.8f, 0f, 0f));
        var platform = root.FindInDescendants<FallingPlatform>()!;
        var body = platform.Get<PhysicsBody>()!;
        var seen = new List<string>();
        // Takes a snapshot at the moment of the event: body gone or disabled, collider gone or
        // disabled, shreds loose with colliders, and the enemy's health. The single expected entry
        // proves both the order, shatter before damage, and that the event came once.
        platform.OnHit.AddListener(() => seen.Add($"{body.IsDestroyed || !body.Enabled} {platform.Get<Collider>() is not { Enabled: true }} {platform.shreds.All(s => !s.Kinematic && s.Get<Collider>() is not null)} {under.health}"));
        world.Step();

        Cut(world, root);
        Assert.True(world.Flow.Host.StepUntil(() => platform.IsShattered, maxSeconds: 3f));
        // Two more frames let the kill take effect and the platform's own body and collider be
        // removed.
        world.Step(2);

        Assert.Equal(["True True True 37.5"], seen);
        Assert.False(under.isAlive);
        Assert.Equal(0f, under.health);
        Assert.True(under.ragdollRoot!.Velocity.Y < 1f, "crushed, not thrown");
        Assert.True(beside.isAlive);
        Assert.Null(platform.Get<PhysicsBody>());
        Assert.Null(platform.Get<Collider>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LandingOnTheGround_ShattersIt_HurtingNobody_PiecesFallApartOrVanish(bool enableShreds)
    {
        using var world = new HazardWorld();
        var root = world.Place(HazardKind.HangingPlatform, new Vector3(0f, 0f, 12f));
        var platform = root.FindInDescendants<FallingPlatform>()!;
        // The flag is chosen before the first step, so it is in place well before the platform
        // lands.
        platform.enableShreds = enableShreds;
        int hits = 0;
        platform.OnHit.AddListener(() => hits++);
        world.Step();

        // Each piece's box is made with the level, switched off, so the shatter in play makes none.
        var boxes = platform.shreds.Select(s => s.SceneObject.Get<Collider>()!).ToArray();
        Assert.All(boxes, b => Assert.False(b.Enabled));

        Cut(world, root);
        world.StepSeconds(2f);

        for (int i = 0; i < boxes.Length; i++)
        {
            var piece = platform.shreds[i].SceneObject;
            var pieces = new List<Collider>();
            piece.GetAll(pieces);
            // One collider, and the very one remembered: a box added during the shatter would make
            // the list longer, and a replaced one would not be equal.
            Assert.Equal([boxes[i]], pieces);
            Assert.Equal(enableShreds, boxes[i].Enabled);
            var bounds = piece.Get<MeshRenderer>()!.Mesh!.Bounds;
            // The box is centred on the mesh's bounds and not on the object's origin, so it covers
            // a piece whose mesh lies off its origin.
            Assert.Equal(bounds.Center, boxes[i].Offset);
        }

        Assert.Equal(1, hits);
        Assert.True(platform.IsShattered);
        Assert.All(world.Flow.EnemiesOf(1), e => Assert.Equal(100f, e.health));
        // With shreds enabled the pieces are active and moved by physics. Without them they are
        // inactive and stay kinematic.
        foreach (var shred in platform.shreds)
        {
            Assert.Equal(enableShreds, shred.SceneObject.ActiveSelf);
            Assert.Equal(enableShreds, !shred.Kinematic);
        }

        if (enableShreds)
        {
            // Real bodies: they came to rest on the ground, not through it.
            Assert.All(platform.shreds, s => Assert.InRange(s.Transform.Position.Y, -0.2f, 1.2f));
        }
    }

    /// <summary>
    /// Poles come in the order the hierarchy search finds them; tests index 0 and 1, so the hazard
    /// needs at least two.
    /// </summary>
    private static FallingPlatformPole[] Poles(SceneObject root)
    {
        var poles = new List<FallingPlatformPole>();
        root.FindAllInDescendants(poles);
        return [.. poles];
    }

    /// <summary>
    /// Touches pole 0 with a fireball, one of its kinds, 2 units above the pole's origin. The cut
    /// itself happens during the steps the caller takes next.
    /// </summary>
    private static void Cut(HazardWorld world, SceneObject root) =>
        world.Touch(world.Spells.Fireball, Poles(root)[0].Transform.Position + new Vector3(0f, 2f, 0f));
}
