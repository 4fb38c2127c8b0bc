/*
 * Fires particles at a wall collider in a headless host and checks who hears of each contact and
 * what becomes of the particles. Build lays out the scene: a wall whose near face lies at z = 2.5,
 * and an emitter at the origin, each with a ContactJournal that the tests read after stepping. The
 * theories take a physicsWorld flag: true leaves the engine's own collision world in place, false
 * registers a ShapeWorld, and both must pass the same assertions. The last test builds its own
 * scene, with no collider in it.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Particles;

public sealed class ParticleCollisionTests
{
    private sealed class Scene
    {
        public required ParticleSystem System { get; init; }

        public required ContactJournal SystemJournal { get; init; }

        public required ContactJournal WallJournal { get; init; }

        public required Collider Wall { get; init; }
    }

    /// <summary>
    /// A burst of 50 particles flying along +z at a 4×4×1 box centred 3 units ahead: a box of the physics
    /// world, or of <paramref name="shapes"/> when given.
    /// </summary>
    private static Scene Build(HeadlessHost host, ShapeWorld? shapes, Action<ParticleSystem>? configure = null, bool trigger = false)
    {
        Scene? scene = null;
        if (shapes is not null)
        {
            // Registered before the scene loads, so the particle system has this world from its
            // first step.
            host.Engine.SetService<IParticleCollisionWorld>(shapes);
        }

        // The callback runs inside LoadScene below and is what fills scene, so the result is
        // non-null only after that call.
        host.AddScene(0, "wall", _ =>
        {
            var wallObject = new SceneObject("wall") { Layer = 3 };
            wallObject.Transform.Position = new Vector3(0f, 0f, 3f);
            var wall = wallObject.Add(new Collider(ColliderShape.Box(4f, 4f, 1f), trigger));
            var wallJournal = wallObject.Add<ContactJournal>();
            // Repeats the collider's centre and size, so that both kinds of world put the near
            // face at 3 - 0.5 = 2.5.
            shapes?.AddBox(wall, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 1f));

            var emitter = new SceneObject("spray");
            var system = emitter.Add<ParticleSystem>();
            system.RateOverTime = 0f;
            system.Bursts = [new ParticleBurst(0f, 50)];
            system.StartLifetime = ValueRange.Constant(3f);
            system.StartSpeed = ValueRange.Constant(10f);
            // Over 2.5 units a 5° cone drifts about 0.22 sideways; with the 0.2 radius that stays
            // well inside the wall's half width of 2, so all 50 particles hit.
            system.Shape = EmitterShape.Cone(5f, 0.2f);
            system.Collides = true;
            // Runs after the defaults above, so a test can override any of them.
            configure?.Invoke(system);
            scene = new Scene { System = system, SystemJournal = emitter.Add<ContactJournal>(), WallJournal = wallJournal, Wall = wall };
        });
        host.LoadScene(0);
        return scene!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Burst_AgainstABoxCollider_ReportsEveryContactWithThatCollider_ToBothSides(bool physicsWorld)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var scene = Build(host, physicsWorld ? null : new ShapeWorld());

        // At 10 units per second the wall is reached after about 0.25 s, so half a second covers
        // every hit.
        host.StepSeconds(0.5f);

        // The 3 s lifetime is far from over, so an empty system means the contact itself ended the
        // particles.
        Assert.Equal(0, scene.System.ParticleCount);
        Assert.Equal(50, scene.SystemJournal.Events.Count);
        Assert.All(scene.SystemJournal.Events, e =>
        {
            Assert.Same(scene.Wall, e.Collider);
            Assert.Equal(2.5f, e.Intersection.Z, 2);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, e.Normal) < 1e-3f, $"normal {e.Normal}");
            // The event holds the speed before the hit: at the cone's edge 10 · cos 5° ≈ 9.96,
            // still towards the wall.
            Assert.True(e.Velocity.Z > 9f);
        });
        Assert.NotEmpty(scene.SystemJournal.Contacts);
        Assert.All(scene.SystemJournal.Contacts, o => Assert.Same(scene.Wall.SceneObject, o));
        Assert.Equal(scene.SystemJournal.Contacts.Count, scene.WallJournal.Contacts.Count);
        Assert.All(scene.WallJournal.Contacts, o => Assert.Same(scene.System.SceneObject, o));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bounce_SendsParticlesBack_AndKeepsThemAlive(bool physicsWorld)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var scene = Build(host, physicsWorld ? null : new ShapeWorld(), s =>
        {
            s.ContactResponse = ParticleContactResponse.Bounce;
            s.Bounciness = 0.5f;
        });

        host.StepSeconds(0.5f);

        Assert.Equal(50, scene.System.ParticleCount);
        Assert.Equal(50, scene.SystemJournal.Events.Count);
        foreach (var p in scene.System.LiveParticles)
        {
            // About 10 · 0.5 = 5 units per second, now away from the wall; the range leaves room
            // for the cone's angle.
            Assert.True(p.Velocity.Z < -4f && p.Velocity.Z > -5.5f, $"velocity {p.Velocity}");
            Assert.True(p.Position.Z < 2.5f);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Collisions_PassThroughCollidersOnOtherLayers_AndTriggerVolumes(bool physicsWorld, bool trigger)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        // The trigger case keeps all layers on, so only the trigger flag can let particles
        // through; the other cases clear bit 3, the wall's layer.
        var scene = Build(host, physicsWorld ? null : new ShapeWorld(), s => s.CollisionLayers = trigger ? ~0 : ~(1 << 3), trigger);

        // Long enough to fly 5 units, past the wall's far face at 3.5.
        host.StepSeconds(0.5f);

        Assert.Equal(50, scene.System.ParticleCount);
        Assert.Empty(scene.SystemJournal.Contacts);
        Assert.Empty(scene.WallJournal.Contacts);
    }

    [Fact]
    public void Collisions_WithoutAWorld_AreReportedOnce_AndParticlesFlyOn()
    {
        using var host = new HeadlessHost();
        ParticleSystem? system = null;
        host.AddScene(0, "no world", _ =>
        {
            system = new SceneObject("spray").Add<ParticleSystem>();
            system.Collides = true;
            system.RateOverTime = 100f;
        });
        host.LoadScene(0);

        host.StepSeconds(0.5f);

        Assert.True(system!.ParticleCount > 0);
        // Some 50 particles over many frames must still leave a single log entry.
        Assert.Single(host.Log.Entries, e => e.Message.Contains("no colliders to touch", StringComparison.Ordinal));
    }
}
