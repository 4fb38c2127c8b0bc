/*
 * Checks who gets contact reports and what stays in the world when a scene loads. Recorders on the
 * objects involved show which handlers were called, and collider and body counts show what a load
 * removed.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class DeliveryTests
{
    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("handler broke");
    }

    /// <summary>A spell whose trigger volume sits on a child of the object holding its body.</summary>
    private static (ContactRecorder Root, ContactRecorder Child, PhysicsBody Body) Spell(Vector3 at)
    {
        var root = PhysicsScene.Make("spell", at);
        var body = root.Add<PhysicsBody>();
        body.AffectedByGravity = false;
        var child = new SceneObject("volume", root.Transform);
        child.Add(new Collider(ColliderShape.Sphere(0.5f), isTrigger: true));
        // With a recorder on each object, a test can tell what the volume heard from what was
        // passed up to the body's object.
        return (root.Add<ContactRecorder>(), child.Add<ContactRecorder>(), body);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildVolumeReports_ReachTheBodysObject_UnlessItDeclines(bool receives)
    {
        using var scene = new PhysicsScene();
        var (root, child, body) = Spell(Vector3.Zero);
        body.ReceivesChildContacts = receives;
        PhysicsScene.Crate("enemy", new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).AffectedByGravity = false;

        scene.Steps(2);

        Assert.Equal(["enter:enemy"], child.Journal);
        // The child hears the contact in both cases; the flag decides only whether the root does
        // too.
        Assert.Equal(receives ? ["enter:enemy"] : [], root.Journal);
    }

    [Fact]
    public void FailingHandler_IsLogged_AndTheOthersStillHear()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Zone("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The thrower is added ahead of the recorder, so delivery in that order has to carry on
        // past the exception.
        zone.SceneObject.Add<Throwing>();
        var probe = zone.SceneObject.Add<ContactRecorder>();
        PhysicsScene.Crate("enemy", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)).AffectedByGravity = false;

        scene.Steps(2);

        Assert.Equal(["enter:enemy"], probe.Journal);
        Assert.Contains(scene.Host.Log.Entries, e => e.Message.Contains("handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneLoad_EmptiesTheWorld_ButKeepsBodiesKeptAcrossLoads()
    {
        using var scene = new PhysicsScene();
        var host = scene.Host;
        PhysicsBody? kept = null;
        host.AddScene(0, "level", _ =>
        {
            scene.Ground();
            PhysicsScene.Ball("ball", new Vector3(0f, 2f, 0f));
        });
        host.LoadScene(0);
        kept = PhysicsScene.Ball("kept", new Vector3(10f, 5f, 0f));
        kept.AffectedByGravity = false;
        host.Engine.KeepAcrossSceneLoads(kept.SceneObject);
        host.Step(5);
        // Ground, ball and the kept ball.
        Assert.Equal(3, scene.World.ColliderCount);

        host.LoadScene(0);
        host.Step(5);

        // The second load builds a new ground and ball, so the count stays at three only if the
        // old pair is gone; otherwise it would be five. The ground has no body, which leaves two
        // bodies.
        Assert.Equal(3, scene.World.ColliderCount);
        Assert.Equal(2, scene.World.BodyCount);
        Assert.True(kept.IsInWorld);
        Assert.True(PhysicsQueries.CastRay(new Vector3(10f, 10f, 0f), new Vector3(0f, -1f, 0f), out var hit));
        Assert.Same(kept, hit.Body);
    }
}
