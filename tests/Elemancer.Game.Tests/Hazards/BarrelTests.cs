/*
 * Sets off barrels in a small stepped world and checks what one blast does to enemies, loose
 * bodies, sound, vibration and memory. A test places a barrel, steps a few frames so it settles
 * into the world, then triggers it by a spell touch or by calling Explode directly. The blast
 * comes after a fuse, so the test has to keep stepping until the barrel is destroyed before it
 * reads health and velocities. Loose supplies the extra bodies that the throwing test compares.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;
using Elemancer.Game.Services;
using Elemancer.Game.Tests.Services;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Devices;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other. That matters here
/// because the first test installs a device bridge and creates sound and haptics controllers.
/// </summary>
[Collection(ServiceSingletons.Name)]
public sealed class BarrelTests
{
    // Right behind the two enemies at (−1, 0, 3) and (0, 0, 3).
    private static readonly Vector3 BarrelAt = new(-0.5f, 0f, 4.2f);

    /// <summary>
    /// Enemies start at 100 health and the barrel deals 30, so one blast leaves 70. Were both
    /// spells to set off a blast of their own, the same check would read 40.
    /// </summary>
    [Fact]
    public void TwoSpellsInOneStep_MakeOneBlast_OneSoundOnePulse_HurtingEachEnemyOnce_AFramePerEnemy()
    {
        using var world = new HazardWorld();
        var device = new RecordingVibratorDevice(26);
        world.Engine.SetService<IDeviceBridge>(device);
        var sound = SoundsSetup.BuildSoundController(withTheme: false);
        new SceneObject("Haptics").Add<HapticFeedbackController>();
        var barrel = world.Place<Barrel>(HazardKind.Barrel, BarrelAt);
        barrel.damage = 30f;
        barrel.radius = 3.2f;
        world.Step(5);
        // Whatever the device logged during the five settling steps is dropped, so the list
        // compared below holds just what the blast caused.
        device.ClearLog();
        var enemies = world.FirstSegmentEnemies;

        // Both spells are created before the next step, so their contacts fall into the same
        // physics step, which is the case under test.
        world.Touch(world.Spells.Fireball, BarrelAt + new Vector3(0f, 0.5f, 0f));
        world.Touch(world.Spells.Fireball, BarrelAt + new Vector3(0.2f, 0.6f, 0f));
        world.Step();
        int frames = 0;
        // The cap of 120 frames ends the loop if the barrel does not go off; the assertion after
        // it then fails instead of the test hanging.
        while (!barrel.IsDestroyed && frames < 120)
        {
            world.Step();
            frames++;
        }

        Assert.True(barrel.IsDestroyed);
        // The fuse is turned into whole frames at 60 a second, and the blast may take about one
        // more frame per enemy. With a fuse of 0.25 s and two enemies that is 15 frames, so the
        // count must lie between 16 and 18.
        int delayFrames = (int)float.Ceiling(barrel.explosionDelayTime * 60f);
        Assert.InRange(frames, delayFrames + enemies.Length - 1, delayFrames + enemies.Length + 1);
        Assert.All(enemies, e => Assert.Equal(70f, e.health));
        Assert.Single(AudioOutputs.Recorder(world.Engine)!.Voices, v => v.Clip == sound.explosion);
        Assert.Equal([(75L, 75)], device.Vibrations);

        // The blast effect outlives the barrel and goes once it has played.
        var blast = barrel.explosionParticle!;
        Assert.False(blast.IsDestroyed);
        Assert.Null(blast.Transform.Parent);
        world.StepSeconds(3f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void ABlastThroughACrowd_KeepsWhatItMeetsInRoomMadeWithTheBarrel()
    {
        using var world = new HazardWorld(trio: true);
        // Returns the bytes this thread allocates from just after Explode until the barrel is
        // gone. Placing the barrel and the two settling steps come before the first reading, so
        // room made along with the barrel is not counted.
        long Blast(float damage)
        {
            var barrel = world.Place<Barrel>(HazardKind.Barrel, BarrelAt);
            barrel.damage = damage;
            barrel.radius = 3.2f;
            barrel.power = 0f;
            world.Step(2);
            barrel.Explode();
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (!barrel.IsExploded || !barrel.IsDestroyed)
            {
                world.Step();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first blast is a warm-up whose result is dropped, since first-time costs such as
        // compiling methods may allocate. The second must allocate nothing, and the two together
        // take 100 health to 98, which also proves that both reached the enemies.
        Blast(1f);
        Assert.Equal(0, Blast(1f));
        Assert.All(world.FirstSegmentEnemies, e => Assert.Equal(98f, e.health));
    }

    [Fact]
    public void Blast_ThrowsEveryBodyUpAndAway_SkippingTriggersAndBodilessColliders_AndAnEnemyWithTwoBodiesIsHurtOnce()
    {
        using var world = new HazardWorld();
        var barrel = world.Place<Barrel>(HazardKind.Barrel, BarrelAt);
        barrel.damage = 10f;
        var enemy = world.FirstSegmentEnemies[0];
        // A second body under the same enemy lets the blast meet that enemy twice. Health must
        // still go from 100 to 90; damage counted per body would leave 80.
        var extra = new SceneObject("Second body", enemy.Transform);
        extra.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
        var extraBody = extra.Add<PhysicsBody>();
        extraBody.AffectedByGravity = false;
        extra.Add(new Collider(ColliderShape.Sphere(0.2f)));

        // The crate stands 2 units to the +X side of the barrel, so being pushed away has to show
        // as a positive X velocity.
        var crate = Loose(new Vector3(1.5f, 0.5f, 4.2f), trigger: false);
        var ghost = Loose(new Vector3(-2f, 0.5f, 4.2f), trigger: true);
        var bodiless = Loose(new Vector3(-0.5f, 0.5f, 5.5f), trigger: false, colliderOnChild: true);
        world.Step(3);

        // Explode starts the same fuse without a spell, hence the wait for the delay plus 0.2 s,
        // about twelve frames more.
        barrel.Explode();
        world.StepSeconds(barrel.explosionDelayTime + 0.2f);

        Assert.True(barrel.IsDestroyed);
        Assert.Equal(90f, enemy.health);
        Assert.True(extraBody.Velocity.Length() > 1f);
        Assert.True(crate.Velocity.X > 1f && crate.Velocity.Y > 0.5f, "away from the blast and lifted");
        Assert.Equal(Vector3.Zero, ghost.Velocity);
        Assert.Equal(Vector3.Zero, bodiless.Velocity);
    }

    [Fact]
    public void ASpellOutsideItsKinds_OnlyShovesItAwayFromTheMage_AndAnEmptyListNeverBlasts()
    {
        using var world = new HazardWorld();
        var barrel = world.Place<Barrel>(HazardKind.Barrel, new Vector3(2f, 0f, 0f));
        world.Step(3);

        world.Touch(world.Spells.Air, barrel.Transform.Position);
        world.Step(2);
        var away = Vector3.Normalize(barrel.Transform.Position - world.Mage);
        // For unit vectors a dot product above 0.8 means the barrel moves within about 37 degrees
        // of the straight line away from the mage.
        Assert.True(Vector3.Dot(Vector3.Normalize(barrel.rb!.Velocity), away) > 0.8f);

        // A fireball sets off a barrel with the usual list, so with the list emptied the same
        // touch shows that the list decides.
        var bare = world.Place<Barrel>(HazardKind.Barrel, new Vector3(-2f, 0f, -1f), b => b.activationAttacks = []);
        world.Step(2);
        world.Touch(world.Spells.Fireball, bare.Transform.Position + new Vector3(0f, 0.5f, 0f));
        world.StepSeconds(1f);
        Assert.False(bare.IsDestroyed);
        Assert.False(bare.IsExploded);
        Assert.False(barrel.IsExploded);
    }

    /// <summary>
    /// The rows are a subclass touching a barrel that lists its base kind, the listed kind itself,
    /// and the subclass again with explodeOnAnyProjectile set. The first alone must leave the
    /// barrel standing, so kinds are matched exactly and not by inheritance.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void ASubclassOfItsKind_DoesNotSetItOff_UnlessAnySpellDoes(bool baseKind, bool anySpell, bool blasts)
    {
        using var world = new HazardWorld();
        var barrel = world.Place<Barrel>(HazardKind.Barrel, new Vector3(2f, 0f, 0f), b => b.activationAttacks = [HazardWorld.Template<TestSpellKind>()]);
        barrel.explodeOnAnyProjectile = anySpell;
        world.Step();

        var at = barrel.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // The two branches return different spell types, so one is cast to the shared base to give
        // the conditional expression a type.
        _ = baseKind ? world.Touch<TestSpellKind>(at, onChild: true) : (Elemancer.Game.Spells.ElementalProjectile)world.Touch<TestSpellSubKind>(at);
        world.StepSeconds(1f);

        Assert.Equal(blasts, barrel.IsDestroyed);
    }

    /// <summary>A floating body with a box; the box on a child leaves the body's own object without a collider.</summary>
    private static PhysicsBody Loose(Vector3 at, bool trigger, bool colliderOnChild = false)
    {
        var o = new SceneObject(trigger ? "ghost" : "crate");
        o.Transform.Position = at;
        var body = o.Add<PhysicsBody>();
        // Without gravity the body hangs still, so a velocity read later comes from the blast, and
        // an untouched body can be compared with exactly zero.
        body.AffectedByGravity = false;
        var holder = colliderOnChild ? new SceneObject("box", o.Transform) : o;
        holder.Add(new Collider(ColliderShape.Box(0.4f, 0.4f, 0.4f), isTrigger: trigger));
        return body;
    }
}
