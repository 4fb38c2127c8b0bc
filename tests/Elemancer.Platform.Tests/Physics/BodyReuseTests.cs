/*
 * Checks that bodies and shapes parked when objects leave the physics world carry nothing over
 * into their next use. The usual path is to build an object in a fresh PhysicsScene, step, switch
 * it off or destroy it, step again so the world parks its parts, then bring in a successor or the
 * same object and compare poses, ray hits, overlaps and journals. Where spare counts are asserted,
 * they show that reuse really took place. The last two tests measure allocated bytes instead,
 * after warm-up rounds have filled the spares.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

/// <summary>Bodies and shapes that left the world are taken over by the next ones: nothing of the old life may show.</summary>
public sealed class BodyReuseTests
{
    /// <summary>
    /// Shared by the baseline and the reuse run so that their heights can be compared; x = 3 keeps
    /// the ball clear of the old crate at the origin.
    /// </summary>
    private static readonly Vector3 DropPoint = new(3f, 4f, 0f);

    /// <summary>Where a plain ball dropped on the ground is after <paramref name="steps"/> steps, in a world that never reused anything.</summary>
    private static float FreshDropHeight(int steps)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ball = PhysicsScene.Ball("ball", DropPoint);
        scene.Steps(steps);
        return ball.Transform.Position.Y;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyTakingOverALeftOne_MovesAndMeetsLikeAFreshBody(bool deactivateInsteadOfDestroy)
    {
        // The baseline scene is disposed inside the helper, before the scene under test is
        // created.
        float expected = FreshDropHeight(90);
        using var scene = new PhysicsScene();
        scene.Ground();

        // Everything about the first life is unusual: it rests on the ground (a live contact), floats, is
        // damped, locked, slippery, bouncy and moving.
        var old = PhysicsScene.Crate("old", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // Thirty steps let the crate settle, so that it leaves the world with a contact still in
        // place.
        scene.Steps(30);
        old.AffectedByGravity = false;
        old.LinearDamping = 0.9f;
        old.Friction = 0f;
        old.Restitution = 1f;
        old.Lock = MotionLock.PositionAndRotation;
        old.ContinuousCollision = true;
        old.Velocity = new Vector3(0f, 2f, 0f);
        scene.Steps(1);
        // Taken while the crate is still in the world, so the later counts are relative to
        // whatever was already parked.
        int parked = scene.World.SpareBodyCount;

        if (deactivateInsteadOfDestroy)
        {
            old.SceneObject.SetActive(false);
        }
        else
        {
            old.SceneObject.Destroy();
        }

        // The body is parked during a step, not by the call that switches off or destroys its
        // object.
        scene.Steps(1);
        Assert.Equal(parked + 1, scene.World.SpareBodyCount);

        var ball = PhysicsScene.Ball("ball", DropPoint);
        var recorder = ball.SceneObject.Add<ContactRecorder>();
        scene.Steps(1);

        // Last parked, first taken: the ball has the old crate's body.
        Assert.Equal(parked, scene.World.SpareBodyCount);
        // With the step above this makes 90, the same number the baseline ran; any other count
        // would compare different moments of the fall.
        scene.Steps(89);

        Assert.Equal(expected, ball.Transform.Position.Y, 4);
        // Distinct folds repeated landings into one entry, so the check is only that the ball met
        // nothing except the ground, neither the old crate nor itself.
        Assert.Equal(["hit:ground"], recorder.Journal.Distinct());

        // Nothing is left standing where the first body was.
        Assert.True(PhysicsQueries.CastRay(new Vector3(0f, 3f, 0f), -Rotations.Up, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
    }

    [Fact]
    public void AStandaloneColliderTakingOverALeftOne_StandsOnlyWhereItIs()
    {
        using var scene = new PhysicsScene();
        // The old post stands at x = -3 and the new one at x = 3, so a shape left at the old place
        // would show up in a separate ray.
        var oldPost = PhysicsScene.Make("old post", new Vector3(-3f, 0f, 0f));
        oldPost.Add(new Collider(ColliderShape.Box(1f, 2f, 1f)));
        scene.Steps(2);
        oldPost.Destroy();
        // This step takes the destroyed post's collider out, so its parts are free before the new
        // post asks for any.
        scene.Steps(1);

        var post = PhysicsScene.Make("post", new Vector3(3f, 0f, 0f));
        post.Add(new Collider(ColliderShape.Box(1f, 4f, 1f)));
        scene.Steps(1);

        Assert.False(PhysicsQueries.CastRay(new Vector3(-3f, 5f, 0f), -Rotations.Up, out _));
        Assert.True(PhysicsQueries.CastRay(new Vector3(3f, 5f, 0f), -Rotations.Up, out var hit));
        Assert.Equal("post", hit.Collider.Name);
        // A box 4 high centred on y = 0 has its top at 2. The old post was only 2 high, so a kept
        // size would answer 1.
        Assert.Equal(2f, hit.Point.Y, 4);

        // A body landing on it meets it as a solid of the new post.
        var ball = PhysicsScene.Ball("ball", new Vector3(3f, 5f, 0f));
        var recorder = ball.SceneObject.Add<ContactRecorder>();
        scene.Steps(90);
        Assert.Contains("hit:post", recorder.Journal);
        // The ball's centre rests one radius above the top of the post: 2 + 0.5.
        Assert.Equal(2.5f, ball.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("solid")]
    [InlineData("scale")]
    [InlineData("offset")]
    [InlineData("moved")]
    public void AColliderSwitchedBackOn_UsesWhatItIsNow_NotTheShapeItKept(string change)
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Crate("crate", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f));
        // Kinematic keeps the crate at the origin without any ground, so the expected heights
        // depend on the lid alone.
        crate.Kinematic = true;

        // Moved: the lid sits off the crate's origin from the start, so it has an offset shape to move.
        var lid = PhysicsScene.Make("lid", new Vector3(0f, change == "moved" ? 0.5f : 0f, 0f));
        lid.Transform.SetParent(crate.Transform, keepWorldPose: true);
        var lidCollider = lid.Add(new Collider(ColliderShape.Box(1f, 1f, 1f)));
        scene.Steps(2);
        // Switching off the crate takes the lid, its child, out as well. The step after it lets
        // the world drop both before the lid is changed.
        crate.SceneObject.SetActive(false);
        scene.Steps(1);

        float expectedTop;
        // Each change is made while the lid is out of the world. Its top is the centre height plus
        // half the height: 3 / 2 = 1.5 for the new solid, 4 / 2 = 2 for the scale, 1.5 + 0.5 = 2
        // for the move and 1 + 0.5 = 1.5 for the offset. A lid with its old shape would answer
        // 0.5, or 1 in the moved case.
        switch (change)
        {
            case "solid":
                lidCollider.Shape = ColliderShape.Box(1f, 3f, 1f);
                expectedTop = 1.5f;
                break;
            case "scale":
                lid.Transform.LocalScale = new Vector3(1f, 4f, 1f);
                expectedTop = 2f;
                break;
            case "moved":
                lid.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
                expectedTop = 2f;
                break;
            default:
                lidCollider.Offset = new Vector3(0f, 1f, 0f);
                expectedTop = 1.5f;
                break;
        }

        crate.SceneObject.SetActive(true);
        scene.Steps(1);

        // The lid stands over the crate's own box (0.5 high) in every case, so the ray meets the lid.
        Assert.True(PhysicsQueries.CastRay(new Vector3(0f, 6f, 0f), -Rotations.Up, out var hit));
        Assert.Same(lidCollider, hit.Collider);
        Assert.Equal(expectedTop, hit.Point.Y, 3);
    }

    [Fact]
    public void ADestroyedSpellsShapes_GoToTheNextCopy_AndAnswerForIt()
    {
        using var scene = new PhysicsScene();
        var template = SceneObject.CreateTemplate("spell");
        template.Add(new Collider(ColliderShape.Sphere(0.5f)));
        template.Add<PhysicsBody>().AffectedByGravity = false;
        var tail = new SceneObject("tail");
        tail.Transform.SetParent(template.Transform, keepWorldPose: false);
        tail.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        tail.Add(new Collider(ColliderShape.Box(0.4f, 0.4f, 0.8f), isTrigger: true));

        var first = SceneObject.Instantiate(template, new Vector3(-4f, 1f, 0f), Quaternion.Identity);
        scene.Steps(2);
        first.Destroy();
        scene.Steps(1);
        // One shape is the root's sphere, the other the tail's box.
        Assert.Equal(2, scene.World.SpareShapeCount);

        // The zone spans z from -1.5 to -0.5, around the tail's place. The copy's sphere reaches
        // only to its face at z = -0.5, so the tail alone is expected in the journal.
        var zone = PhysicsScene.Zone("zone", new Vector3(4f, 1f, -1f), new Vector3(1f, 1f, 1f));
        var heard = zone.SceneObject.Add<ContactRecorder>();
        var second = SceneObject.Instantiate(template, new Vector3(4f, 1f, 0f), Quaternion.Identity);
        scene.Steps(2);
        Assert.Equal(0, scene.World.SpareShapeCount);

        // The copy's tail stands behind it (not at the first copy's place, not at its centre) and speaks as the copy's.
        var secondTail = second.Transform.GetChild(0).SceneObject.Get<Collider>()!;
        Assert.Equal(["enter:tail"], heard.Journal);
        var found = new List<Collider>();
        // The tail spans z from -1.4 to -0.6, so a probe at -1.3 is within it and well outside the
        // sphere. The zone covers this point too, which is why the check is Contains and not a
        // full match.
        PhysicsQueries.FindOverlaps(new Vector3(4f, 1f, -1.3f), 0.05f, found, triggers: TriggerHits.Include);
        Assert.Contains(secondTail, found);
        // The list still holds the previous results here, so the empty check also relies on the
        // query clearing it first.
        PhysicsQueries.FindOverlaps(new Vector3(-4f, 1f, -1f), 1f, found, triggers: TriggerHits.Include);
        Assert.Empty(found);
        // Leaving triggers out makes the ray answer for the solid sphere, whose top is at 1 + 0.5.
        Assert.True(PhysicsQueries.CastRay(new Vector3(4f, 5f, 0f), -Rotations.Up, out var body, triggers: TriggerHits.Ignore));
        Assert.Same(second.Get<Collider>(), body.Collider);
        Assert.Equal(1.5f, body.Point.Y, 3);
    }

    [Fact]
    public void SwitchingABodyOffAndOnAgain_AllocatesNothing_OnceWarm()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var spell = PhysicsScene.Make("spell", new Vector3(0f, 2f, 0f));
        spell.Add(new Collider(ColliderShape.Sphere(0.3f)));
        var child = PhysicsScene.Make("trail", new Vector3(0f, 2f, -0.5f));
        child.Transform.SetParent(spell.Transform, keepWorldPose: true);
        child.Add(new Collider(ColliderShape.Box(0.2f, 0.2f, 0.6f), isTrigger: true));
        var body = spell.Add<PhysicsBody>();
        body.AffectedByGravity = false;
        var standalone = PhysicsScene.Make("marker", new Vector3(5f, 0f, 0f));
        standalone.Add(new Collider(ColliderShape.Box(1f, 1f, 1f)));

        // Each half of the cycle ends in a step, so the world handles the departure before the
        // return. Without the first step, both switches would fall between two steps and the path
        // under test would not be run.
        void Cycle()
        {
            spell.SetActive(false);
            standalone.SetActive(false);
            scene.Steps(1);
            spell.Transform.Position = new Vector3(0f, 2f, 0f);
            spell.SetActive(true);
            standalone.SetActive(true);
            scene.Steps(1);
        }

        // Past the runtime's own first calls and tiering of the paths involved.
        for (int i = 0; i < 40; i++)
        {
            Cycle();
        }

        // Twenty cycles are measured together, so even an allocation made only in some of them
        // adds to the total.
        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Cycle();
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(body.IsInWorld);
        // Ground, spell, trail and marker: all are back after the last cycle, and none was
        // registered twice.
        Assert.Equal(4, scene.World.ColliderCount);
    }

    [Fact]
    public void ANewBodyWithManyColliders_BindsThemInItsFirstStep_WithoutAllocating()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var template = SceneObject.CreateTemplate("ragdoll part");
        template.Add<PhysicsBody>().AffectedByGravity = false;
        for (int i = 0; i < 6; i++)
        {
            // Limbs sit 0.4 apart with radius 0.2, so neighbours just touch. limb4 is centred on x
            // = 5 * 0.4 = 2, where the ray below comes down, and limb5 is the only trigger.
            var limb = new SceneObject($"limb{i}", template.Transform);
            limb.Transform.LocalPosition = new Vector3((i + 1) * 0.4f, 0f, 0f);
            limb.Add(new Collider(ColliderShape.Sphere(0.2f), isTrigger: i == 5));
        }

        // Earlier lives leave their library bodies and shapes for the next ones to take over.
        for (int i = 0; i < 3; i++)
        {
            var warm = SceneObject.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
            scene.Steps(1);
            warm.Destroy();
            scene.Steps(1);
        }

        // The least of three rounds is kept, so a stray allocation in one round does not fail the
        // test, while one made by every first step does.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var copy = SceneObject.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
            // Read after Instantiate, because creating the copy may allocate; only the step that
            // binds its colliders must not.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Steps(1);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Six limbs and the ground.
            Assert.Equal(6 + 1, scene.World.ColliderCount);
            Assert.True(PhysicsQueries.CastRay(new Vector3(2f, 6f, 0f), -Rotations.Up, out var hit, triggers: TriggerHits.Ignore));
            Assert.Same(copy.Transform.Find("limb4")!.SceneObject.Get<Collider>(), hit.Collider);
            copy.Destroy();
            // Parks this copy's parts, so the next round again starts from reused ones.
            scene.Steps(1);
        }

        Assert.Equal(0, least);
    }
}
