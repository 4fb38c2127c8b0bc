/*
 * Measures heap allocation of particle systems in running play, on first landing, under play and
 * stop calls on a parent and its child, and when ready-made copies come to life. Each test first
 * brings the process or the system into the state it wants to measure, then compares allocated
 * bytes around a few frames or calls. Further assertions show that particles lived, landed or
 * changed state, since an idle system would also allocate nothing. ContactCounter stands in for a
 * game's contact handler and shares one static call count among its instances.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Particles;

public sealed class ParticleAllocationTests
{
    /// <summary>Reads the contact events into one reused list, as game handlers do.</summary>
    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Created with room for 1,024 events, so filling it during a measured frame does not make
        /// it grow.
        /// </summary>
        private readonly List<ParticleCollisionEvent> events = new(1024);

        /// <summary>
        /// Static and never reset, so tests compare the count before and after instead of reading
        /// it as a total.
        /// </summary>
        public static int Calls { get; set; }

        public ParticleSystem? Source { get; set; }

        protected internal override void OnParticleContact(SceneObject other)
        {
            Calls++;
            events.Clear();
            // The handler sits on the object that was hit, so it asks the emitting system for the
            // events that concern its own SceneObject.
            Source?.GetCollisionEvents(SceneObject, events);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WarmedUpSystem_AllocatesNothingPerFrame(bool collides, bool physicsWorld)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var world = new ShapeWorld();
        // With physicsWorld false, particles collide with the test's ShapeWorld. Otherwise the
        // engine's own collision world stays in place. The service is set before the scene loads.
        if (!physicsWorld)
        {
            host.Engine.SetService<IParticleCollisionWorld>(world);
        }

        host.AddScene(0, "busy", _ =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0f, -2f, 0f);
            // The floor exists both as a Collider and as a box in the ShapeWorld, so the same
            // scene serves either collision world.
            world.AddBox(floor.Add(new Collider(ColliderShape.Box(50f, 1f, 50f))), new Vector3(0f, -2f, 0f), new Vector3(50f, 1f, 50f));
            var counter = floor.Add<ContactCounter>();

            var emitter = new SceneObject("fountain");
            // A quarter turn about X that carries the local +Z axis to +Y.
            emitter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Pi / 2f);
            var s = emitter.Add<ParticleSystem>();
            s.RateOverTime = 300f;
            s.Bursts = [new ParticleBurst(0.5f, 20, 3, 0.1f)];
            s.Duration = 1f;
            s.StartLifetime = ValueRange.Between(0.5f, 1.5f);
            s.StartSpeed = ValueRange.Between(2f, 6f);
            s.StartColor = ColorRange.Between(Vector4.One, new Vector4(1f, 0.5f, 0f, 1f));
            s.SizeOverLife = LifeCurve.Linear(1f, 0.2f);
            s.ColorOverLife = LifeGradient.FadeOut();
            s.GravityScale = 1f;
            s.MaxParticles = 600;
            s.Collides = collides;
            s.ContactResponse = ParticleContactResponse.Bounce;
            counter.Source = s;
        });
        host.LoadScene(0);
        // 240 frames are 4 seconds, more than twice the longest lifetime of 1.5, so births and
        // deaths have settled before the measure.
        host.Step(240);

        int callsBefore = ContactCounter.Calls;
        long allocated = Allocations.Least(3, () => host.Step(40));

        Assert.Equal(0, allocated);
        // At 300 a second and a mean life of one second about 300 particles live at once, so more
        // than 200 shows a busy system.
        Assert.True(host.Engine.GetSystem<ParticleSimulation>().TotalParticleCount > 200);
        // When collisions are on, the handler must have run during the measured frames. The case
        // without collisions has nothing to prove here.
        Assert.True(!collides || ContactCounter.Calls > callsBefore);
    }

    [Fact]
    public void FirstLandingOfANewSystem_AllocatesNothing()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        ContactCounter? counter = null;
        host.AddScene(0, "drop", _ =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0f, -3f, 0f);
            floor.Add(new Collider(ColliderShape.Box(50f, 1f, 50f)));
            counter = floor.Add<ContactCounter>();
        });
        host.LoadScene(0);
        host.Step(30);

        // The process's first landing of all makes the code's own one-time things (cached lambdas and the
        // like); a system that lands first, alone, takes them, so the measure is the new system's own.
        var warm = Drops(counter!);
        // 62 frames match the 2 + 60 of a measured round, so the warming system lands in the same
        // way.
        host.Step(62);
        warm.SceneObject.Destroy();
        host.Step(1);

        // Systems born mid-level, whose drops reach the floor well after their first frame. The least of a few
        // such first landings is the measure, so a one-time cost of the process that lands in one of them (the
        // physics library's own tables, say, under a loaded machine) does not pass for the system's.
        long allocated = long.MaxValue;
        bool landed = true;
        for (int round = 0; round < 3; round++)
        {
            var system = Drops(counter!);
            // Two frames take the system's start out of the measure, which then covers the
            // following second with the first landing in it.
            host.Step(2);
            int callsBefore = ContactCounter.Calls;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            // One round without a contact makes the test fail, as its zero bytes would say nothing
            // about landing.
            landed &= ContactCounter.Calls > callsBefore;
            system.SceneObject.Destroy();
            host.Step(1);
        }

        Assert.True(landed, "the drops never landed");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Makes a system whose particles start at rest and fall, living 2 seconds so that they are
    /// still alive at the floor. It also points the counter at the new system, because the handler
    /// reads events from its Source.
    /// </summary>
    private static ParticleSystem Drops(ContactCounter counter)
    {
        var emitter = new SceneObject("drops");
        var s = emitter.Add<ParticleSystem>();
        s.RateOverTime = 200f;
        s.Duration = 2f;
        s.StartLifetime = ValueRange.Between(2f, 2f);
        s.StartSpeed = ValueRange.Between(0f, 0f);
        s.GravityScale = 1f;
        s.MaxParticles = 400;
        s.Collides = true;
        s.ContactResponse = ParticleContactResponse.Bounce;
        counter.Source = s;
        s.Play();
        return s;
    }

    [Fact]
    public void AFreshCopysFamilyOperations_ReachItsChildren_AndAllocateNothing()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.AddScene(0, "shield", _ => { });
        host.LoadScene(0);
        var template = SceneObject.CreateTemplate("shield");
        var outer = template.Add<ParticleSystem>();
        // Neither parent nor child plays by itself, so the calls in the test alone decide their
        // state.
        outer.PlaysOnStart = false;
        outer.RateOverTime = 50f;
        var inner = new SceneObject("glow");
        inner.Transform.SetParent(template.Transform, keepWorldPose: false);
        inner.Add<ParticleSystem>().PlaysOnStart = false;

        // Played once, so the copy's buffers come from what the first copy leaves behind (and every
        // operation has run once in this process).
        var first = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        first.Play();
        host.Step(5);
        for (int i = 0; i < 40; i++)
        {
            first.Pause();
            first.Resume();
            first.Stop();
            first.Clear();
            first.Play();
        }

        first.SceneObject.Destroy();
        host.Step();

        var copy = SceneObject.Instantiate(template).Get<ParticleSystem>()!;
        var child = copy.Transform.GetChild(0).SceneObject.Get<ParticleSystem>()!;
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Stop(withChildren: true, ParticleStopMode.StopEmitting);
        copy.Clear(withChildren: true);
        copy.Play(withChildren: true);
        copy.Pause(withChildren: true);
        // Read into a local between Pause and Resume, since the state is gone after Resume and an
        // assertion here could add its own allocations to the measure.
        bool bothPaused = copy.IsPaused && child.IsPaused;
        copy.Resume(withChildren: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(bothPaused);
        Assert.True(copy.IsPlaying && child.IsPlaying);
        // Without its children, Stop ends the parent alone and the child plays on.
        copy.Stop(withChildren: false);
        Assert.False(copy.IsPlaying);
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void CollidingEffectsKeptReady_ComeToLifeInPlay_WithoutAllocating_ThoughNoneWentBefore()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.AddScene(0, "level", _ => { });
        host.LoadScene(0);
        var engine = host.Engine;
        var template = SceneObject.CreateTemplate("splash");
        var splash = template.Add<ParticleSystem>();
        splash.RateOverTime = 100f;
        splash.MaxParticles = 300;
        splash.Collides = true;

        // Copies made with the level, before play; no splash has lived yet, so no spare buffer waits.
        engine.KeepCopiesReady(template, 3);

        long least = long.MaxValue;
        // No copy is destroyed in the loop, so each round uses up one of the three kept copies,
        // and the kept count ends at zero.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity).Get<ParticleSystem>()!;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(copy.IsPlaying);
            // Buffer and event list both have room for MaxParticles as soon as the copy is handed
            // out, so neither has to grow in play.
            Assert.Equal(300, copy.BufferCapacity);
            // The -1 makes the check fail if the events are not held in a List.
            Assert.Equal(300, copy.CollisionEvents is List<ParticleCollisionEvent> list ? list.Capacity : -1);
            host.Step(2);
            Assert.True(copy.ParticleCount > 0);
        }

        Assert.Equal(0, least);
        Assert.Equal(0, engine.KeptCopyCount(template));
    }
}
