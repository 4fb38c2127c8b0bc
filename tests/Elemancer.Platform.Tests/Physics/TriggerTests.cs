/*
 * Checks when trigger zones report enters and exits, and to whom. ContactRecorder components keep
 * a journal of "enter:name" and "exit:name" entries, and the tests compare those journals after
 * stepping the scene. An overlap that ends by movement is reported to both sides; when one side
 * leaves the world, it is not told, and a zone that goes tells nobody. Gravity is switched off for
 * most bodies, so that they stay where the geometry needs them.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Without gravity or damping the ball keeps its velocity, so a change in speed could only come
    /// from what it passes through.
    /// </summary>
    private static PhysicsBody Glider(string name, Vector3 position, Vector3 velocity)
    {
        var body = PhysicsScene.Ball(name, position);
        body.AffectedByGravity = false;
        body.LinearDamping = 0f;
        body.Velocity = velocity;
        return body;
    }

    [Fact]
    public void BodyPassingThroughZone_ReportsOneEnterAndOneExit_OnTheStepsTheOverlapStartsAndEnds()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Zone("zone", new Vector3(3f, 0f, 0f), Vector3.One);
        var zoneProbe = zone.SceneObject.Add<ContactRecorder>();
        var ball = Glider("ball", Vector3.Zero, new Vector3(6f, 0f, 0f));
        var ballProbe = ball.SceneObject.Add<ContactRecorder>();

        // The position before each step is kept so that the crossing can be pinned to one step:
        // the edge must be past the face now and not yet past it one step earlier.
        float previousX = ball.Transform.Position.X;
        bool sawEnter = false;
        bool sawExit = false;
        for (int i = 0; i < 90; i++)
        {
            scene.Steps(1);
            float x = ball.Transform.Position.X;
            if (!sawEnter && zoneProbe.Journal.Count == 1)
            {
                sawEnter = true;
                // The zone spans x 2.5 to 3.5 and the ball's radius is 0.5, so the enter belongs
                // to the step in which the centre passes 2, and the exit to the one in which it
                // passes 4.
                Assert.True(x + 0.5f > 2.5f && previousX + 0.5f <= 2.5f, $"entered at x={x}, before {previousX}");
            }

            if (!sawExit && zoneProbe.Journal.Count == 2)
            {
                sawExit = true;
                Assert.True(x - 0.5f > 3.5f && previousX - 0.5f <= 3.5f, $"left at x={x}, before {previousX}");
            }

            previousX = x;
        }

        Assert.Equal(["enter:ball", "exit:ball"], zoneProbe.Journal);
        Assert.Equal(["enter:zone", "exit:zone"], ballProbe.Journal);
        // The speed is unchanged, so the zone noticed the ball without pushing it.
        Assert.Equal(6f, ball.Velocity.X, 3);
    }

    [Fact]
    public void TwoCollidersOfOneBody_GiveTwoEnters_WhenBothEnterInOneStep()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Zone("zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        var zoneProbe = zone.SceneObject.Add<ContactRecorder>();

        // Both spheres of the body cross the zone's face in the same step.
        var root = PhysicsScene.Make("enemy", new Vector3(-2.6f, 0f, 0f));
        root.Add(new Collider(ColliderShape.Sphere(0.25f)) { Offset = new Vector3(0f, 1f, 0f) });
        var leg = new SceneObject("leg", root.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.Add(new Collider(ColliderShape.Sphere(0.25f)));
        var body = root.Add<PhysicsBody>();
        body.AffectedByGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);

        scene.Steps(20);

        Assert.Equal(2, zoneProbe.Count("enter:enemy") + zoneProbe.Count("enter:leg"));
        // Each collider reports under the name of its own object, so the leg is named although the
        // body sits on the root.
        Assert.Equal(1, zoneProbe.Count("enter:leg"));
        Assert.Equal(1, zoneProbe.Count("enter:enemy"));
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "deactivate", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void SwitchedOffZone_ReportsNoExit_WhileSomethingIsInside(string how)
    {
        using var scene = new PhysicsScene();
        var holder = PhysicsScene.Make("stream", Vector3.Zero);
        var zoneObj = new SceneObject("zone", holder.Transform);
        var zone = zoneObj.Add(new Collider(ColliderShape.Box(2f, 2f, 2f), isTrigger: true));
        var kinematic = zoneObj.Add<PhysicsBody>();
        kinematic.Kinematic = true;
        // The recorder on the parent shows that a child zone's contacts do not travel up to the
        // object above it.
        var holderProbe = holder.Add<ContactRecorder>();
        var zoneProbe = zoneObj.Add<ContactRecorder>();
        var enemy = PhysicsScene.Crate("enemy", new Vector3(0.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        enemy.AffectedByGravity = false;
        var enemyProbe = enemy.SceneObject.Add<ContactRecorder>();

        scene.Steps(3);
        Assert.Equal(["enter:enemy"], zoneProbe.Journal);

        switch (how)
        {
            case "deactivate":
                zoneObj.SetActive(false);
                break;
            case "disable":
                zone.Enabled = false;
                break;
            default:
                zone.Destroy();
                break;
        }

        // Extra steps give a late exit the time to appear. None may, on either side, however the
        // zone was switched off.
        scene.Steps(5);

        Assert.Equal(["enter:enemy"], zoneProbe.Journal);
        Assert.Equal(["enter:zone"], enemyProbe.Journal);
        Assert.Empty(holderProbe.Journal);
    }

    [Fact]
    public void ReactivatedZone_ReportsEnterAgain_ForWhatIsStillInside()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Zone("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var probe = zone.SceneObject.Add<ContactRecorder>();
        var enemy = PhysicsScene.Crate("enemy", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        enemy.AffectedByGravity = false;

        scene.Steps(2);
        zone.SceneObject.SetActive(false);
        scene.Steps(2);
        zone.SceneObject.SetActive(true);
        scene.Steps(2);

        // The enemy never moved, so the second enter comes from the zone's return alone, and no
        // exit separates the two.
        Assert.Equal(["enter:enemy", "enter:enemy"], probe.Journal);
    }

    [Fact]
    public void SolidLeavingTheWorldInsideZone_ReportsExitToTheZoneOnly()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Zone("platform-zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var zoneProbe = zone.SceneObject.Add<ContactRecorder>();
        var enemy = PhysicsScene.Crate("enemy", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        enemy.AffectedByGravity = false;
        var enemyProbe = enemy.SceneObject.Add<ContactRecorder>();

        scene.Steps(2);
        // Here the solid goes and the zone stays, the reverse of switching off a zone: the zone is
        // told of the exit, and the enemy, whose collider left, is not.
        enemy.SceneObject.Get<Collider>()!.Enabled = false;
        scene.Steps(2);

        Assert.Equal(["enter:enemy", "exit:enemy"], zoneProbe.Journal);
        Assert.Equal(["enter:platform-zone"], enemyProbe.Journal);
    }

    [Fact]
    public void KinematicZones_FindRestingAndStaticColliders_WhetherMovedByVelocityOrByCode()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = PhysicsScene.Crate("crate", new Vector3(3f, 0.5f, 3f), Vector3.One);
        var post = PhysicsScene.Make("post", new Vector3(-3f, 0.5f, 0f));
        post.Add(new Collider(ColliderShape.Box(Vector3.One)));

        // The sweeper's lower face is at y 0.25, clear of the ground, so the ground must not show
        // up in its journal. It shares z=3 with the crate and meets it by its own velocity.
        var sweeper = PhysicsScene.Zone("sweeper", new Vector3(0f, 0.5f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
        var sweeperBody = sweeper.SceneObject.Add<PhysicsBody>();
        sweeperBody.Kinematic = true;
        sweeperBody.Velocity = new Vector3(6f, 0f, 0f);
        var sweeperProbe = sweeper.SceneObject.Add<ContactRecorder>();

        var carried = PhysicsScene.Zone("carried", new Vector3(0f, 0.5f, 5f), new Vector3(0.5f, 0.5f, 0.5f));
        carried.SceneObject.Add<PhysicsBody>().Kinematic = true;
        var carriedProbe = carried.SceneObject.Add<ContactRecorder>();

        for (int i = 0; i < 60; i++)
        {
            scene.Steps(1);
            // Set after the step, so the next step sees the move. The first pass brings the zone
            // from z=5 into line with the post; it then goes 0.1 further each time, overlapping
            // the post from x -2.3 (i=23) to -3.7 (i=37).
            carried.Transform.Position = new Vector3(-0.1f * i, 0.5f, 0f);
        }

        Assert.Equal(["enter:crate", "exit:crate"], sweeperProbe.Journal);
        Assert.Equal(["enter:post", "exit:post"], carriedProbe.Journal);
        // The crate has hardly moved, so the sweeper went through it without pushing it.
        Assert.InRange(crate.Transform.Position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void LayerMatrix_KeepsZonesQuiet_AndALayerChangeInsideEndsTheOverlap()
    {
        using var scene = new PhysicsScene();
        const int zoneLayer = 9;
        const int deadLayer = 7;
        scene.World.SetLayersCollide(zoneLayer, deadLayer, false);
        var zone = PhysicsScene.Zone("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), zoneLayer);
        var probe = zone.SceneObject.Add<ContactRecorder>();
        var alive = PhysicsScene.Crate("alive", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), layer: 6);
        alive.AffectedByGravity = false;
        var dead = PhysicsScene.Crate("dead", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), deadLayer);
        dead.AffectedByGravity = false;

        scene.Steps(2);
        // The enemy stays inside the zone; only its layer changes, to one the matrix keeps from
        // the zone. That alone must end the overlap with an exit, while the body that was on that
        // layer from the start is never reported.
        alive.SceneObject.Layer = deadLayer;
        scene.Steps(2);

        Assert.Equal(["enter:alive", "exit:alive"], probe.Journal);
    }
}
