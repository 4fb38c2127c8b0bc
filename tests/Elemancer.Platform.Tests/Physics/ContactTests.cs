/*
 * Drops a ball on the ground and checks, through a recorder on each side, that it settles and that
 * both objects get exactly one report.
 */
using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void DroppedSphere_RestsOnStaticBoxWithOneCollisionEnter_WhenFallingOntoIt()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundProbe = ground.Add<ContactRecorder>();
        var ball = PhysicsScene.Ball("ball", new Vector3(0f, 3f, 0f));
        var probe = ball.SceneObject.Add<ContactRecorder>();

        scene.Steps(180);

        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(["hit:ground"], probe.Journal);
        Assert.Equal(["hit:ball"], groundProbe.Journal);
        var contact = probe.Collisions[0];
        // The ground's surface is at y = 0.
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(contact.Normal, Rotations.Up) > 0.99f, $"normal {contact.Normal}");
        // Each side gets its own normal, pointing from the other object towards the receiver: up
        // for the ball, down for the ground.
        Assert.True(Vector3.Dot(groundProbe.Collisions[0].Normal, -Rotations.Up) > 0.99f);
        Assert.True(contact.RelativeVelocity.Y < -1f, $"relative velocity {contact.RelativeVelocity}");
    }
}
