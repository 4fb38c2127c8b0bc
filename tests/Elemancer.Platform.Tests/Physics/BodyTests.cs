/*
 * Pins down how a PhysicsBody responds to velocity changes, motion locks, kinematic mode, layer
 * changes, moves made by code, activation and destruction. Each test builds its own PhysicsScene,
 * sets up objects through its helpers and, where the outcome needs simulated time, steps the world
 * before reading poses, velocities, ray hits or contact journals. One step is 1/60 of a second, so
 * Steps(60) is one second and the expected distances follow from speed times time.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// A heavy and a light box must end with the same speeds; an impulse divided by mass would give
    /// results 64 times apart.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(0.125f)]
    public void ChangeVelocity_IgnoresMass(float mass)
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Crate("box", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
        box.Mass = mass;
        box.AffectedByGravity = false;
        // Damping would take a little off the speed in the step and blur the exact values checked
        // below.
        box.LinearDamping = 0f;
        scene.Steps(1);

        box.ChangeVelocity(new Vector3(3f, 0f, 0f));
        box.ChangeAngularVelocity(new Vector3(0f, 2f, 0f));
        scene.Steps(1);

        Assert.Equal(3f, box.Velocity.X, 3);
        Assert.Equal(2f, box.AngularVelocity.Y, 1);
        // One step at 3 units per second: 3 / 60 = 0.05.
        Assert.Equal(0.05f, box.Transform.Position.X, 3);
    }

    /// <summary>
    /// Speed falls off linearly with the distance from the centre: 10 * (1 - distance / 5) gives 8
    /// at 1, 5 at 2.5 and 2 at 4. At 6 the ball is outside the radius and gets nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(2.5f, 5f)]
    [InlineData(4f, 2f)]
    [InlineData(6f, 0f)]
    public void ExplosionChange_FallsOffWithDistance_AndLifts(float distance, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var centre = new Vector3(0f, 2f, 0f);
        var ball = PhysicsScene.Ball("ball", centre + new Vector3(distance, 0f, 0f));
        ball.AffectedByGravity = false;

        ball.ChangeVelocityByExplosion(10f, centre, 5f, upwardModifier: 1f);

        // No step is run in this test, so the new velocity must be readable straight after the
        // call.
        Assert.Equal(expectedSpeed, ball.Velocity.Length(), 3);
        if (expectedSpeed > 0f)
        {
            // Aimed from one unit below the centre: the body goes up as well as out.
            var expected = Vector3.Normalize(new Vector3(distance, 1f, 0f)) * expectedSpeed;
            Assert.Equal(expected, ball.Velocity, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void ExplosionChange_SparesKinematicBodies()
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", new Vector3(1f, 0f, 0f), Vector3.One);
        crate.Kinematic = true;

        // The crate is 1 away with a radius of 5, so a dynamic body would be thrown; only being
        // kinematic spares it.
        crate.ChangeVelocityByExplosion(10f, Vector3.Zero, 5f, 3f);
        crate.ChangeVelocity(Vector3.One);

        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    [Fact]
    public void RotationLock_KeepsBodyUpright_WhenPushedOffCentre()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var pillar = PhysicsScene.Make("pillar", new Vector3(0f, 1f, 0f));
        pillar.Add(new Collider(ColliderShape.Capsule(0.3f, 2f)));
        var body = pillar.Add<PhysicsBody>();
        body.Lock = MotionLock.Rotation;
        // The control: the same capsule without a lock, hit in the same way, which shows that the
        // blow is strong enough to topple a pillar.
        var free = PhysicsScene.Make("free", new Vector3(4f, 1f, 0f));
        free.Add(new Collider(ColliderShape.Capsule(0.3f, 2f)));
        var freeBody = free.Add<PhysicsBody>();
        // Each hammer starts 2 to the left of its pillar and strikes at y = 1.7, which is 0.7
        // above the pillar's centre, so the hit turns as well as pushes.
        var hammer = PhysicsScene.Ball("hammer", new Vector3(-2f, 1.7f, 0f), 0.3f);
        hammer.AffectedByGravity = false;
        hammer.Mass = 5f;
        hammer.Velocity = new Vector3(10f, 0f, 0f);
        var hammer2 = PhysicsScene.Ball("hammer2", new Vector3(2f, 1.7f, 0f), 0.3f);
        hammer2.AffectedByGravity = false;
        hammer2.Mass = 5f;
        hammer2.Velocity = new Vector3(10f, 0f, 0f);

        scene.Steps(120);

        // The locked pillar must have been pushed along; otherwise a hammer that missed would also
        // leave it upright.
        Assert.True(body.Transform.Position.X > 0.3f, $"locked pillar did not move: {body.Transform.Position}");
        Assert.True(Vector3.Dot(body.Transform.Up, Rotations.Up) > 0.9999f, $"locked pillar tilted: {body.Transform.Up}");
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // A dot product of 0.95 is a tilt of about 18 degrees, while the locked pillar is allowed
        // less than one.
        Assert.True(Vector3.Dot(freeBody.Transform.Up, Rotations.Up) < 0.95f, "the free pillar should topple");
    }

    [Fact]
    public void FullLock_HoldsBodyStill_WhenHit()
    {
        using var scene = new PhysicsScene();
        var post = PhysicsScene.Crate("post", new Vector3(0f, 0f, 0f), Vector3.One);
        post.Lock = MotionLock.PositionAndRotation;
        // Coming in 0.2 above the post's centre, the ball would also spin a post whose rotation
        // was free.
        var ball = PhysicsScene.Ball("ball", new Vector3(-3f, 0.2f, 0f), 0.25f);
        ball.AffectedByGravity = false;
        ball.Mass = 20f;
        ball.Velocity = new Vector3(15f, 0f, 0f);
        var probe = post.SceneObject.Add<ContactRecorder>();

        scene.Steps(60);

        // The post still reports the contact although it cannot move, which proves that the ball
        // reached it.
        Assert.Equal(["hit:ball"], probe.Journal);
        // There is no ground here and gravity is left on, so the lock has to hold the post against
        // falling as well as against the hit.
        Assert.Equal(Vector3.Zero, post.Transform.Position, new Vector3Comparer(1e-4f));
        // The absolute value is needed because a quaternion and its negation are the same
        // rotation.
        Assert.True(Math.Abs(Quaternion.Dot(post.Transform.Rotation, Quaternion.Identity)) > 0.99999f);
        Assert.True(ball.Velocity.X < 0.1f, "the ball should have bounced off or stopped");
    }

    [Fact]
    public void KinematicBody_HangsUntilSwitchedToDynamic_ThenFallsAndLands()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var platform = PhysicsScene.Crate("platform", new Vector3(0f, 5f, 0f), new Vector3(3f, 0.5f, 3f));
        platform.Kinematic = true;
        var probe = platform.SceneObject.Add<ContactRecorder>();
        scene.Steps(60);
        Assert.Equal(5f, platform.Transform.Position.Y, 4);

        platform.Kinematic = false;
        scene.Steps(120);

        // A platform 0.5 thick rests with its centre at 0.25; the range leaves room for slight
        // sinking into the ground.
        Assert.InRange(platform.Transform.Position.Y, 0.2f, 0.26f);
        Assert.Equal(["hit:ground"], probe.Journal);
        Assert.NotNull(ground);
    }

    [Fact]
    public void CodeMovingABody_MovesItInTheSimulation_AndSimulatedPosesComeBack()
    {
        using var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball("ball", new Vector3(0f, 10f, 0f));
        scene.Steps(30);
        float fallen = ball.Transform.Position.Y;
        Assert.True(fallen < 9.5f);
        Assert.Equal(fallen, ball.Position.Y, 5);

        // Written in mid-fall: the next step must start from this pose instead of overwriting it
        // with the simulated one.
        ball.Transform.Position = new Vector3(20f, 10f, 0f);
        scene.Steps(1);

        Assert.InRange(ball.Transform.Position.X, 19.99f, 20.01f);
        // One step of falling may take the ball a little below 10, but not back to the height it
        // had before the move.
        Assert.InRange(ball.Position.Y, 9.5f, 10f);
    }

    [Fact]
    public void ChildColliders_MoveWithTheirBody_AndFollowWhenCodeMovesTheChild()
    {
        using var scene = new PhysicsScene();
        var root = PhysicsScene.Make("root", new Vector3(0f, 0f, 0f));
        var body = root.Add<PhysicsBody>();
        body.AffectedByGravity = false;
        body.LinearDamping = 0f;
        var hand = new SceneObject("hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var handCollider = hand.Add(new Collider(ColliderShape.Sphere(0.5f)));
        body.Velocity = new Vector3(0f, 0f, 6f);

        // Checked before any step: the collider finds the body on its parent without waiting for
        // the simulation.
        Assert.Same(body, handCollider.AttachedBody);
        scene.Steps(60);

        // At 6 units per second for 60 steps the root travels 6 along z, and the hand keeps its 2
        // along x.
        Assert.True(PhysicsQueries.CastRay(new Vector3(2f, 5f, 6f), -Rotations.Up, out var hit));
        Assert.Same(handCollider, hit.Collider);
        Assert.Equal(new Vector3(2f, 0f, 6f), hand.Transform.Position, new Vector3Comparer(0.02f));

        hand.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        // No step is run between the move and the rays, so queries must already see the child at
        // its new place and no longer at the old one.
        Assert.False(PhysicsQueries.CastRay(new Vector3(2f, 5f, hand.Transform.Position.Z), -Rotations.Up, out _));
        Assert.True(PhysicsQueries.CastRay(new Vector3(-2f, 5f, hand.Transform.Position.Z), -Rotations.Up, out _));
    }

    [Fact]
    public void VelocityChangeGivenWhileInactive_TakesEffectWhenTheObjectIsActivated()
    {
        using var scene = new PhysicsScene();
        var holder = PhysicsScene.Make("enemy", Vector3.Zero);
        var ragdoll = new SceneObject("ragdoll", holder.Transform);
        ragdoll.Add(new Collider(ColliderShape.Sphere(0.3f)));
        var root = ragdoll.Add<PhysicsBody>();
        ragdoll.SetActive(false);
        scene.Steps(5);
        Assert.False(root.IsInWorld);

        // The body is out of the world here, so the change has to be kept until the object is
        // activated.
        root.ChangeVelocity(new Vector3(0f, 4f, 2f));
        scene.Steps(5);
        Assert.Equal(Vector3.Zero, ragdoll.Transform.Position);

        ragdoll.SetActive(true);
        scene.Steps(1);

        Assert.True(root.IsInWorld);
        // One step at (0, 4, 2) moves about 0.067 up and 0.033 along z; the lower limits leave
        // room for gravity's pull in that step.
        Assert.True(ragdoll.Transform.Position.Y > 0.05f && ragdoll.Transform.Position.Z > 0.03f, $"{ragdoll.Transform.Position}");
    }

    [Fact]
    public void DeadEnemyLayer_FallsThroughWhatTheMatrixForbids_EvenFromRest()
    {
        using var scene = new PhysicsScene();
        const int ground = 8;
        const int dead = 7;
        scene.World.SetLayersCollide(ground, dead, false);
        scene.Ground(layer: ground);
        var enemy = PhysicsScene.Crate("enemy", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: 6);
        // The enemy must be at rest before its layer changes, because a settled contact is what
        // could keep holding it up.
        scene.Steps(60);
        Assert.InRange(enemy.Transform.Position.Y, 0.45f, 0.51f);

        enemy.SceneObject.Layer = dead;
        scene.Steps(30);

        Assert.True(enemy.Transform.Position.Y < -0.5f, $"resting body kept its contact: {enemy.Transform.Position}");
    }

    [Fact]
    public void DestroyingABody_TakesItsCollidersOutOrLeavesThemStatic()
    {
        using var scene = new PhysicsScene();
        var platform = PhysicsScene.Crate("platform", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.5f, 2f));
        platform.Kinematic = true;
        var collider = platform.SceneObject.Get<Collider>()!;
        scene.Steps(1);

        // Only the body component goes here, so the collider stays on its object and becomes a
        // standalone one. Destroying the object further down removes the collider too.
        platform.Destroy();
        scene.Steps(1);

        Assert.Null(collider.AttachedBody);
        Assert.True(collider.IsInWorld);
        Assert.True(PhysicsQueries.CastRay(new Vector3(0f, 5f, 0f), -Rotations.Up, out var hit));
        Assert.Same(collider, hit.Collider);

        platform.SceneObject.Destroy();
        scene.Steps(1);
        Assert.False(PhysicsQueries.CastRay(new Vector3(0f, 5f, 0f), -Rotations.Up, out _));
        Assert.Equal(0, scene.World.ColliderCount);
        Assert.Equal(0, scene.World.BodyCount);
    }

    [Fact]
    public void InstantiatedCopy_GetsItsOwnBody()
    {
        using var scene = new PhysicsScene();
        var template = SceneObject.CreateTemplate("spell");
        template.Add(new Collider(ColliderShape.Sphere(0.5f), isTrigger: true));
        template.Add<PhysicsBody>().AffectedByGravity = false;
        var first = SceneObject.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // Copied from the live first copy, not the template, so a body shared between source and
        // copy would show up.
        var second = SceneObject.Instantiate(first, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        scene.Steps(1);

        first.Get<PhysicsBody>()!.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(60);

        Assert.Equal(2, scene.World.BodyCount);
        // Damping is not switched off here, so the body may fall slightly short of the full 1
        // unit.
        Assert.InRange(first.Transform.Position.X, 0.9f, 1.01f);
        Assert.Equal(5f, second.Transform.Position.X, 4);
    }
}
