/*
 * Starts a headless engine and offers short ways to fill its physics world. The static helpers
 * take no scene, so a test constructs the scene first and then calls them; colliders and bodies go
 * onto objects whose name, position and layer are already set. Steps then drives the host, and
 * disposing the scene disposes that host.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

/// <summary>A headless engine with helpers to put bodies and colliders into its physics world.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 7 });
        World = Host.Engine.GetSystem<PhysicsWorld>();
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public Engine Engine => Host.Engine;

    public static SceneObject Make(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj;
    }

    public SceneObject Ground(float top = 0f, int layer = 0)
    {
        // The box is 1 high and centred 0.5 below the requested top, so its upper face lies
        // exactly at top: the default 0 puts the centre at y -0.5.
        var ground = Make("ground", new Vector3(0f, top - 0.5f, 0f), layer);
        ground.Add(new Collider(ColliderShape.Box(40f, 1f, 40f)));
        return ground;
    }

    public static PhysicsBody Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var obj = Make(name, position, layer);
        obj.Add(new Collider(ColliderShape.Sphere(radius)));
        return obj.Add<PhysicsBody>();
    }

    public static PhysicsBody Crate(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = Make(name, position, layer);
        obj.Add(new Collider(ColliderShape.Box(size)));
        return obj.Add<PhysicsBody>();
    }

    public static Collider Zone(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = Make(name, position, layer);
        // Without a PhysicsBody the zone is a bare trigger collider; a test that wants it to move
        // adds a kinematic body itself.
        return obj.Add(new Collider(ColliderShape.Box(size), isTrigger: true));
    }

    /// <summary>Steps the given number of physics steps (one frame each).</summary>
    public void Steps(int count) => Host.Step(count);

    public void Dispose() => Host.Dispose();
}
