using System.Numerics;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A pile of boxes and balls, a moving kinematic zone and a few scripted pushes, hashed after 500 steps.</summary>
    private static ulong RunScriptedScene()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var random = new Random(1234);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((float)(random.NextDouble() * 4 - 2), 1f + (i * 0.6f), (float)(random.NextDouble() * 4 - 2));
            bodies.Add(i % 2 == 0
                ? PhysicsScene.Ball($"b{i}", at, 0.3f + (0.1f * (i % 3)))
                : PhysicsScene.Crate($"c{i}", at, new Vector3(0.5f, 0.4f, 0.6f)));
        }

        var zone = PhysicsScene.Zone("zone", new Vector3(-4f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var sweeper = zone.SceneObject.Add<PhysicsBody>();
        sweeper.Kinematic = true;
        sweeper.Velocity = new Vector3(1.5f, 0f, 0f);
        var probe = zone.SceneObject.Add<ContactRecorder>();

        for (int step = 0; step < 500; step++)
        {
            if (step % 100 == 50)
            {
                bodies[step / 100].ChangeVelocityByExplosion(6f, Vector3.Zero, 4f, 1f);
            }

            scene.Steps(1);
        }

        ulong hash = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
        }

        return hash ^ (ulong)probe.Journal.Count;
    }

    [Fact]
    public void ScriptedScene_EndsInBitIdenticalPoses_WhenRunTwice()
    {
        ulong first = RunScriptedScene();
        ulong second = RunScriptedScene();

        Assert.Equal(first, second);
    }

    [Fact]
    public void ScriptedScene_MatchesTheRecordedPoses_AcrossLaunches()
    {
        // Recorded from this scene; a new library version or a change to the scene or the stepping
        // legitimately moves it (record the new value then), anything else is lost repeatability.
        Assert.Equal(10258566036837610300UL, RunScriptedScene());
    }
}
