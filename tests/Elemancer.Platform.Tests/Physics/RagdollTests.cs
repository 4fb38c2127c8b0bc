/*
 * Checks jointed bodies: ragdolls that hold together when thrown, joints that follow the state of
 * their bodies, a hinged door, and the reuse of ragdoll kits by the physics world. Enemy builds an
 * inactive torso with a head and a leg under it, and a test switches the torso on to bring the
 * ragdoll into the world. The kit tests throw such ragdolls through Throw and compare final
 * positions with a reference run in a scene of its own. They also read the world's kit counts,
 * which change as ragdolls are switched on, and after a destroyed one has had a step to leave.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>
    /// AnchorOnParent is the joint's point in the torso's local space, recorded when the limb was
    /// built, so a test can later measure how far the two sides have drifted apart.
    /// </summary>
    internal sealed record Limb(PhysicsBody Body, BallSocketJoint Joint, Vector3 AnchorOnParent);

    /// <summary>An enemy whose three-part ragdoll (torso, head, leg) waits inactive under it.</summary>
    internal static (SceneObject Enemy, PhysicsBody Torso, List<Limb> Limbs) Enemy(Vector3 at, float headTiltDegrees = 0f)
    {
        var enemy = PhysicsScene.Make("enemy", at, layer: 6);
        var torsoObj = new SceneObject("torso", enemy.Transform) { Layer = 6 };
        torsoObj.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        torsoObj.Add(new Collider(ColliderShape.Box(0.6f, 0.8f, 0.3f)));
        var torso = torsoObj.Add<PhysicsBody>();
        torso.Mass = 10f;

        var limbs = new List<Limb>
        {
            AddLimb(torsoObj, torso, "head", new Vector3(0f, 0.65f, 0f), ColliderShape.Sphere(0.22f), new Vector3(0f, -0.25f, 0f), headTiltDegrees),
            AddLimb(torsoObj, torso, "leg", new Vector3(0f, -0.8f, 0f), ColliderShape.Capsule(0.12f, 0.8f), new Vector3(0f, 0.4f, 0f)),
        };
        // The limbs are children of the torso, so this takes them out along with it, while the
        // enemy object itself stays active. Their joints must therefore wait too.
        torsoObj.SetActive(false);
        return (enemy, torso, limbs);
    }

    private static Limb AddLimb(SceneObject torsoObj, PhysicsBody torso, string name, Vector3 local, ColliderShape shape, Vector3 anchor, float tiltDegrees = 0f)
    {
        var obj = new SceneObject(name, torsoObj.Transform) { Layer = 6 };
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * float.Pi / 180f);
        obj.Add(new Collider(shape));
        var body = obj.Add<PhysicsBody>();
        body.Mass = 3f;
        var joint = obj.Add(new BallSocketJoint { ConnectedBody = torso, Anchor = anchor, SwingLimitDegrees = 40f, TwistLimitDegrees = 20f });
        // Both transforms are still in their build pose here, which makes this the reference
        // point. For an upright head it is 0.65 - 0.25 = 0.4 above the torso's centre, the top of
        // its 0.8 high box; a 90 degree tilt moves it to (0.25, 0.65, 0).
        var anchorOnParent = torsoObj.Transform.InverseTransformPoint(obj.Transform.TransformPoint(anchor));
        return new Limb(body, joint, anchorOnParent);
    }

    [Fact]
    public void ThrownRagdoll_StaysJoined_AndLands()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (_, torso, limbs) = Enemy(Vector3.Zero);
        // Steps taken while the ragdoll is off must not wake its joints.
        scene.Steps(10);
        Assert.All(limbs, l => Assert.False(l.Joint.IsActive));

        torso.SceneObject.SetActive(true);
        var throwSpeed = new Vector3(4f, 5f, 0f);
        torso.ChangeVelocity(throwSpeed);
        torso.ChangeAngularVelocity(new Vector3(0f, 0f, 3f));
        // The limbs get the same linear velocity as the torso, so the throw itself does not tear
        // at the joints. Only the torso is spun, and the joints have to carry that over to the
        // limbs.
        foreach (var limb in limbs)
        {
            limb.Body.ChangeVelocity(throwSpeed);
        }

        float worst = 0f;
        for (int i = 0; i < 250; i++)
        {
            scene.Steps(1);
            foreach (var limb in limbs)
            {
                var onLimb = limb.Body.Transform.TransformPoint(limb.Joint.Anchor);
                var onTorso = torso.Transform.TransformPoint(limb.AnchorOnParent);
                // Both points are the same joint seen from either body, so their distance is the
                // gap. The largest gap over the whole flight and landing counts, not just the one
                // at the end.
                worst = Math.Max(worst, Vector3.Distance(onLimb, onTorso));
            }
        }

        Assert.All(limbs, l => Assert.True(l.Joint.IsActive));
        Assert.True(worst < 0.05f, $"a joint opened by {worst:0.000} m");
        Assert.True(torso.Transform.Position.X > 2f, $"not thrown: {torso.Transform.Position}");
        // The torso starts at y 1.2 and is thrown upwards, so a height from 0 to 0.8 shows that it
        // came down and did not sink through the ground.
        Assert.InRange(torso.Transform.Position.Y, 0f, 0.8f);
    }

    [Fact]
    public void RagdollJoints_ComeAndGoWithTheirBodies()
    {
        using var scene = new PhysicsScene();
        var (_, torso, limbs) = Enemy(new Vector3(0f, 5f, 0f));
        torso.SceneObject.SetActive(true);
        scene.Steps(1);
        Assert.All(limbs, l => Assert.True(l.Joint.IsActive));

        // A joint needs both of its bodies. Switching off the head ends only the head's joint;
        // disabling the torso's body, which the leg's joint connects to, then ends that one as
        // well.
        limbs[0].Body.SceneObject.SetActive(false);
        scene.Steps(1);
        Assert.False(limbs[0].Joint.IsActive);
        Assert.True(limbs[1].Joint.IsActive);

        torso.Enabled = false;
        scene.Steps(1);
        Assert.False(limbs[1].Joint.IsActive);
    }

    [Fact]
    public void HingedDoor_TurnsOnlyAboutItsAxis_AndStopsNearItsLimit()
    {
        using var scene = new PhysicsScene();
        var door = PhysicsScene.Crate("door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f));
        // The door is 1 wide and centred at x 0.5, so this anchor puts the pin on its edge at
        // world (0, 1, 0), the point the loop compares with.
        var hinge = door.SceneObject.Add(new HingedJoint { Anchor = new Vector3(-0.5f, 0f, 0f), Axis = new Vector3(0f, 1f, 0f), MinAngleDegrees = -45f, MaxAngleDegrees = 45f });
        scene.Steps(1);
        Assert.True(hinge.IsActive);

        door.ChangeAngularVelocity(new Vector3(0f, 4f, 0f));
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            scene.Steps(1);
            var right = door.Transform.Right;
            // The angle is read from where the door's right axis points in the xz plane: (0.71, 0,
            // -0.71) gives 45 degrees. The absolute value counts a swing to either side.
            widest = Math.Max(widest, float.Abs(float.Atan2(right.Z, right.X)) * 180f / float.Pi);
            var pin = door.Transform.TransformPoint(hinge.Anchor);
            Assert.True(Vector3.Distance(pin, new Vector3(0f, 1f, 0f)) < 0.03f, $"hinge pin moved to {pin}");
            Assert.True(Vector3.Dot(door.Transform.Up, new Vector3(0f, 1f, 0f)) > 0.999f, "door tilted off its axis");
        }

        // The lower bound proves that the door really swung, and the upper one allows 5 degrees
        // past the limit of 45.
        Assert.InRange(widest, 30f, 50f);
    }
}

/// <summary>A ragdoll switched on after another of the same build left the world takes over its library bodies and constraints.</summary>
public sealed class RagdollKitTests
{
    private static readonly Vector3 ThrowSpeed = new(3f, 4f, 1f);

    /// <summary>Where each part of a ragdoll thrown at <paramref name="at"/> is after <paramref name="steps"/> steps.</summary>
    private static List<Vector3> Throw(PhysicsScene scene, Vector3 at, int steps) => Throw(scene, RagdollTests.Enemy(at), steps);

    /// <summary>
    /// Switches the ragdoll on before setting velocities and returns the torso's position first,
    /// then those of the limbs in build order, so two results can be compared index by index.
    /// </summary>
    private static List<Vector3> Throw(PhysicsScene scene, (SceneObject Enemy, PhysicsBody Torso, List<RagdollTests.Limb> Limbs) enemy, int steps)
    {
        var (_, torso, limbs) = enemy;
        torso.SceneObject.SetActive(true);
        torso.ChangeVelocity(ThrowSpeed);
        torso.ChangeAngularVelocity(new Vector3(0f, 0f, 2f));
        // The head is thrown against the torso, so the joints have to work hard and wrongly set
        // constraints would show in the positions.
        limbs[0].Body.ChangeVelocity(-ThrowSpeed);
        scene.Steps(steps);
        Assert.All(limbs, l => Assert.True(l.Joint.IsActive));
        return [torso.Transform.Position, .. limbs.Select(l => l.Body.Transform.Position)];
    }

    [Fact]
    public void ASecondRagdoll_TakesTheFirstOnesKit_AndMovesAsAFreshOneWould()
    {
        var at = new Vector3(0f, 30f, 0f);
        List<Vector3> fresh;
        // The reference run has a world of its own, gone before the next scene is made, so no kit
        // can pass from one to the other.
        using (var freshScene = new PhysicsScene())
        {
            fresh = Throw(freshScene, at, 40);
        }

        using var scene = new PhysicsScene();

        // The first one's head sits tilted, so constraints left set to its pose would pull the second one's
        // head somewhere else; it also tumbles for a while before it goes.
        var (first, firstTorso, _) = RagdollTests.Enemy(new Vector3(20f, 30f, 5f), headTiltDegrees: 90f);
        firstTorso.SceneObject.SetActive(true);
        firstTorso.ChangeAngularVelocity(new Vector3(3f, 1f, 0f));
        scene.Steps(20);
        Assert.Equal(0, scene.World.ParkedKitCount);
        // The kit is parked once a step has run after the destruction; until then it counts as in
        // use.
        first.Destroy();
        scene.Steps(1);
        Assert.Equal(1, scene.World.ParkedKitCount);

        var reused = Throw(scene, at, 40);

        // None parked and one in total means the second ragdoll took the existing kit. Had it made
        // its own, the counts would be 1 and 2.
        Assert.Equal(0, scene.World.ParkedKitCount);
        Assert.Equal(1, scene.World.KitCount);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.True(Vector3.Distance(fresh[i], reused[i]) < 1e-3f, $"part {i}: {reused[i]} instead of {fresh[i]}");
        }
    }

    [Fact]
    public void KitsMadeAhead_AreTakenByTheFirstRagdolls_WhichMoveAsFreshOnesWould()
    {
        var at = new Vector3(0f, 30f, 0f);
        List<Vector3> fresh;
        using (var freshScene = new PhysicsScene())
        {
            fresh = Throw(freshScene, at, 40);
        }

        using var scene = new PhysicsScene();
        var enemy = RagdollTests.Enemy(at);
        var other = RagdollTests.Enemy(new Vector3(8f, 30f, 0f));
        List<SceneObject> ragdolls = [enemy.Torso.SceneObject, other.Torso.SceneObject];
        // Both ragdolls are still inactive and have the same build, so each needs a kit of its own
        // and two are made before either is switched on.
        scene.World.KeepKitsReady(ragdolls);
        Assert.Equal(2, scene.World.ParkedKitCount);

        // As many as asked for wait: asking again makes none.
        scene.World.KeepKitsReady(ragdolls);
        Assert.Equal(2, scene.World.KitCount);

        var thrown = Throw(scene, enemy, 40);
        // Switching on one of the two takes one kit and leaves the other waiting; the total stays
        // at 2 because nothing new was made.
        Assert.Equal(1, scene.World.ParkedKitCount);
        Assert.Equal(2, scene.World.KitCount);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.True(Vector3.Distance(fresh[i], thrown[i]) < 1e-3f, $"part {i}: {thrown[i]} instead of {fresh[i]}");
        }
    }

    [Fact]
    public void RagdollsOfAnotherBuild_OrStillInUse_DoNotShareAKit()
    {
        using var scene = new PhysicsScene();
        var (first, firstTorso, _) = RagdollTests.Enemy(new Vector3(0f, 30f, 0f));
        firstTorso.SceneObject.SetActive(true);
        scene.Steps(1);

        // While the first is alive its kit is taken: the second makes its own.
        var (_, secondTorso, _) = RagdollTests.Enemy(new Vector3(5f, 30f, 0f));
        secondTorso.SceneObject.SetActive(true);
        scene.Steps(1);
        Assert.Equal(2, scene.World.KitCount);

        first.Destroy();
        scene.Steps(1);
        Assert.Equal(1, scene.World.ParkedKitCount);

        // A body with one limb: not the parked kit's build.
        var torso = PhysicsScene.Crate("torso", new Vector3(10f, 30f, 0f), Vector3.One);
        var arm = PhysicsScene.Crate("arm", new Vector3(10f, 31f, 0f), new Vector3(0.2f, 1f, 0.2f));
        // The arm's lower end and the torso's top meet at y 30.5 (31 - 0.5 and 30 + 0.5), so the
        // joint starts closed.
        var joint = arm.SceneObject.Add(new BallSocketJoint { ConnectedBody = torso, Anchor = new Vector3(0f, -0.5f, 0f) });
        scene.Steps(1);
        Assert.True(joint.IsActive);
        Assert.Equal(1, scene.World.ParkedKitCount);
        // Three kits: one parked, one still used by the second ragdoll and one made for this pair.
        Assert.Equal(3, scene.World.KitCount);
    }

    [Fact]
    public void SwitchingOnARagdollThatTakesAKit_AllocatesNothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            var (enemy, torso, limbs) = RagdollTests.Enemy(new Vector3(round, 0f, 0f));
            // Lets the enemy join the world before counting starts, so that only switching on,
            // throwing and two steps are measured.
            scene.Steps(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            torso.SceneObject.SetActive(true);
            torso.ChangeVelocity(ThrowSpeed);
            scene.Steps(2);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(limbs, l => Assert.True(l.Joint.IsActive));
            enemy.Destroy();
            // This step parks the kit, so that the next round finds it waiting.
            scene.Steps(1);

            // The first round makes the kit.
            if (round > 0)
            {
                // The smallest of the three later rounds counts, so a one-time allocation in one
                // of them does not fail the test.
                least = Math.Min(least, spent);
            }
        }

        Assert.Equal(0, least);
    }
}
