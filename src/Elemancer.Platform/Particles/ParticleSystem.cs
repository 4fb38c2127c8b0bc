using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Particles;

/// <summary>
/// A CPU particle system on a scene object. It emits over time and in bursts for <see cref="Duration"/>
/// seconds (again and again when <see cref="Looping"/>), ages, moves and colours its particles, optionally
/// collides them with colliders, and is drawn by the host. Child systems are the particle systems on the
/// object's descendants: the operations taking <c>withChildren</c> reach them too.
/// <para>Settings are plain properties so content code can build effects; runtime state (the particle
/// buffer, sized to what the effect can hold alive at once and never past <see cref="MaxParticles"/>)
/// belongs to each instance and is never shared by copies.</para>
/// </summary>
public sealed class ParticleSystem : Component, IKeptReady
{
    private const float Slack = (float)GameClock.DueTolerance;

    /// <summary>Acceleration that <see cref="GravityScale"/> 1 applies, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const int MaxLoopsPerStep = 16;

    // Room a buffer starts with at least, so systems fed by hand (Emit) grow a few times at most.
    private const int MinimumCapacity = 16;
    private const float DeathSlack = 0.1f;
    private const float BounceLift = 1e-3f;

    // The systems an operation reaches, for every system on this thread: each operation appends its own range
    // and takes it off again, so a copy's first operation allocates nothing and nested ones cannot clash.
    [ThreadStatic]
    private static List<ParticleSystem>? familyScratch;

    private readonly ParticleRoom room;
    // A ring: the oldest live particle is at head. Particles of one lifetime die oldest first, so most
    // deaths just move head on and the live ones keep their places and their order.
    private Particle[]? particles;
    private int head;
    private int count;
    private int maxParticles = 1000;
    private bool playing;
    private bool paused;
    private bool emitting;
    private bool hasPlayed;
    private bool finishHandled = true;
    private float playTime;
    private float rateCarry;
    private ParticleRandom random;
    private bool seeded;
    private bool zeroBurstsDone;
    private float coneSpread;
    private ParticleSystem? runOwner;

    public ParticleSystem()
    {
        room = new ParticleRoom(this);
    }

    // ---- authored settings -------------------------------------------------------------------------

    /// <summary>Seconds of one emission pass.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Seconds from play to the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Plays by itself when the object comes to life.</summary>
    public bool PlaysOnStart { get; set; } = true;

    public ValueRange StartLifetime { get; set; } = ValueRange.Constant(5f);

    public ValueRange StartSpeed { get; set; } = ValueRange.Constant(5f);

    public ValueRange StartSize { get; set; } = ValueRange.Constant(1f);

    /// <summary>Start angle in degrees (billboard rotation, and the z angle of the 3D rotation).</summary>
    public ValueRange StartRotation { get; set; } = ValueRange.Constant(0f);

    /// <summary>Degrees per second a particle spins about its view axis.</summary>
    public ValueRange StartSpin { get; set; } = ValueRange.Constant(0f);

    public ColorRange StartColor { get; set; } = ColorRange.Constant(Vector4.One);

    /// <summary>Factor on the start size over life; null keeps the start size.</summary>
    public LifeCurve? SizeOverLife { get; set; }

    /// <summary>Factor on the start colour over life; null keeps the start colour.</summary>
    public LifeGradient? ColorOverLife { get; set; }

    /// <summary>How much of <see cref="Gravity"/> pulls the particles (0: none).</summary>
    public float GravityScale { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public EmitterShape Shape { get; set; } = EmitterShape.Cone(25f, 1f);

    public ParticleSpace Space { get; set; } = ParticleSpace.Local;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Particles touch colliders on <see cref="CollisionLayers"/>.</summary>
    public bool Collides { get; set; }

    public int CollisionLayers { get; set; } = ~0;

    public ParticleContactResponse ContactResponse { get; set; } = ParticleContactResponse.Die;

    /// <summary>Share of the speed into the surface kept after a bounce (0 to 1).</summary>
    public float Bounciness { get; set; } = 0.5f;

    /// <summary>Calls the particle-contact hooks of this object and of the touched object.</summary>
    public bool SendsContactCalls { get; set; } = true;

    public ParticleDrawMode DrawMode { get; set; }

    public ParticleBlend Blend { get; set; }

    /// <summary>Seed of this system's own random draws; 0 picks one (the same one in every run).</summary>
    public uint RandomSeed { get; set; }

    /// <summary>
    /// Takes its buffer with the scene or the copy it is made in, though its object stays switched off until
    /// play switches it on (a finish's confetti, a spell's hit effect), so its first play rents nothing. Only
    /// for effects known to play: each holds its buffer for as long as its scene or copy lasts.
    /// </summary>
    public bool ReadyAtLoad { get; set; }

    /// <summary>
    /// The most particles alive at once. Lowering it below the live count drops the newest particles;
    /// the buffer is only reallocated when it grows.
    /// </summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (count > maxParticles)
            {
                count = maxParticles;
            }
        }
    }

    /// <summary>
    /// Particles code emits with <see cref="Emit(int)"/> that may be alive at once (sparks thrown off at each
    /// block, say): counted in <see cref="CapacityNeeded"/>, so the buffer holds them from the start.
    /// </summary>
    public int EmittedByCode { get; set; }

    /// <summary>
    /// How many particles the settings can keep alive at once: a lifetime's worth (and a slow frame's) of the
    /// emission rate and of the bursts of as many passes as one lifetime spans, plus <see cref="EmittedByCode"/>,
    /// never more than <see cref="MaxParticles"/>. The buffer starts this large and grows only when particles
    /// are emitted by hand past it.
    /// </summary>
    public int CapacityNeeded
    {
        get
        {
            // A particle dies at the first step after its lifetime ends: allow a slow frame's worth more.
            double life = Math.Max(StartLifetime.Min, StartLifetime.Max) + DeathSlack;
            double fromRate = Math.Ceiling(Math.Max(0f, RateOverTime) * life) + 1;
            double perPass = 0;
            foreach (var burst in Bursts)
            {
                perPass += (double)Math.Max(0, burst.Count) * Math.Max(1, burst.Cycles);
            }

            double passes = Looping && Duration > 0f ? Math.Ceiling(life / Duration) + 1 : 1;
            double needed = fromRate + (perPass * passes) + Math.Max(0, EmittedByCode);
            return (int)Math.Min(maxParticles, Math.Max(Math.Min(MinimumCapacity, maxParticles), needed));
        }
    }

    /// <summary>Particles the buffer of this instance holds room for now (0 until it comes to life).</summary>
    public int BufferCapacity => ReferenceEquals(runOwner, this) ? particles?.Length ?? 0 : 0;

    // ---- state -------------------------------------------------------------------------------------

    /// <summary>Playing: started and not stopped, or still showing particles of a finished non-looping pass.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsEmitting => emitting && !paused;

    /// <summary>Not finished: emitting or showing particles.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds since the last play (pauses excluded).</summary>
    public float Time => playTime;

    /// <summary>The live particles, oldest first (valid until the system next steps or changes).</summary>
    public ReadOnlySpan<Particle> LiveParticles
    {
        get
        {
            if (particles is null)
            {
                return [];
            }

            Linearize();
            return particles.AsSpan(0, count);
        }
    }

    /// <summary>
    /// The live particles without moving them: <paramref name="older"/> then <paramref name="newer"/>, oldest
    /// first (valid until the system next steps or changes). Cheaper than <see cref="LiveParticles"/> each frame.
    /// </summary>
    public void GetLiveParticles(out ReadOnlySpan<Particle> older, out ReadOnlySpan<Particle> newer) => Segments(out older, out newer);

    /// <summary>The collision events of the last step (all touched colliders, in contact order).</summary>
    public IReadOnlyList<ParticleCollisionEvent> CollisionEvents => room.Events;

    internal int SimulationSlot { get; set; } = -1;

    // ---- operations --------------------------------------------------------------------------------

    /// <summary>Starts from the beginning, or resumes a paused system (with its child systems by default).</summary>
    public void Play(bool withChildren = true) => ForFamily(withChildren, 0, static (s, _) => s.PlaySelf());

    /// <summary>Freezes particles and emission where they are.</summary>
    public void Pause(bool withChildren = true) => ForFamily(withChildren, 0, static (s, _) =>
    {
        if (s.playing || s.count > 0)
        {
            s.paused = true;
        }
    });

    /// <summary>Continues a paused system where it was; does nothing to one that is not paused.</summary>
    public void Resume(bool withChildren = true) => ForFamily(withChildren, 0, static (s, _) => s.paused = false);

    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.StopEmitting) =>
        ForFamily(withChildren, mode, static (s, m) => s.StopSelf(m));

    /// <summary>Removes every live particle; emission goes on if the system is playing.</summary>
    public void Clear(bool withChildren = true) => ForFamily(withChildren, 0, static (s, _) =>
    {
        s.count = 0;
        s.head = 0;
    });

    /// <summary>Emits <paramref name="amount"/> particles now, whether or not the system plays.</summary>
    public void Emit(int amount)
    {
        EnsureReady();
        var world = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (int i = 0; i < amount; i++)
        {
            EmitOne(world, rotation);
        }

        if (amount > 0)
        {
            hasPlayed = true;
            finishHandled = false;
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit); returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, count);
        if (n > 0)
        {
            Segments(out var first, out var second);
            int a = Math.Min(n, first.Length);
            first[..a].CopyTo(buffer);
            second[..(n - a)].CopyTo(buffer[a..]);
        }

        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="amount"/> of <paramref name="buffer"/> (at most
    /// <see cref="MaxParticles"/>); particles whose remaining lifetime is not positive die at the next step.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> buffer, int amount)
    {
        EnsureReady();
        int n = Math.Clamp(Math.Min(amount, buffer.Length), 0, maxParticles);
        Grow(n);
        buffer[..n].CopyTo(particles.AsSpan(0, n));
        head = 0;
        count = n;
    }

    public void SetParticles(ReadOnlySpan<Particle> buffer) => SetParticles(buffer, buffer.Length);

    /// <summary>Fills <paramref name="into"/> (emptied first) with the last step's collision events with colliders of <paramref name="other"/>; returns how many.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        int n = 0;
        foreach (var e in room.Events)
        {
            if (ReferenceEquals(e.Collider.SceneObject, other))
            {
                into.Add(e);
                n++;
            }
        }

        return n;
    }

    /// <summary>A point of this system's simulation space in world coordinates.</summary>
    public Vector3 ToWorld(Vector3 simulationPoint) =>
        Space == ParticleSpace.World ? simulationPoint : Vector3.Transform(simulationPoint, Transform.LocalToWorldMatrix);

    /// <summary>A world point in this system's simulation space.</summary>
    public Vector3 FromWorld(Vector3 worldPoint) =>
        Space == ParticleSpace.World ? worldPoint : Vector3.Transform(worldPoint, Transform.WorldToLocalMatrix);

    // ---- hooks -------------------------------------------------------------------------------------

    protected internal override void OnCreated()
    {
        // A copy of a live system starts afresh: nothing of the original's run carries over. (A system
        // played by content code before it came to life keeps that run.)
        Claim();
        SimulationSlot = -1;
        if (PlaysOnStart && !playing)
        {
            PlaySelf();
            return;
        }

        // A system played later (a shield, a hit effect) takes its buffer now, with its scene or its copy,
        // rather than at the moment of play.
        Grow(CapacityNeeded);
    }

    // A copy kept ready for a spell takes its buffer with the level, so its first cast in play rents nothing.
    void IKeptReady.GetReady(Engine engine) => room.ReadyBuffer ??= engine.GetSystem<ParticleSimulation>().RentBuffer(Math.Max(CapacityNeeded, 1));

    void IKeptReady.LetGo(Engine engine)
    {
        if (room.ReadyBuffer is { } ready)
        {
            room.ReadyBuffer = null;
            engine.TryGetSystem<ParticleSimulation>()?.ReturnBuffer(ready);
        }
    }

    protected internal override void OnEnabled() => Engine.GetSystem<ParticleSimulation>().Register(this);

    protected internal override void OnDisabled() => Engine.TryGetSystem<ParticleSimulation>()?.Unregister(this);

    // The buffer goes back to be taken over by the next effect of its size; a copy kept for renewal keeps its
    // own for its next life instead, so that life rents nothing however many other effects took the spares.
    protected internal override void OnDestroyed()
    {
        var simulation = Engine.TryGetSystem<ParticleSimulation>();
        var own = ReferenceEquals(runOwner, this) ? particles : null;
        if (own is not null && room.ReadyBuffer is null && Engine.InCopyForRenewal(SceneObject))
        {
            room.ReadyBuffer = own;
            own = null;
        }

        if (own is not null)
        {
            simulation?.ReturnBuffer(own);
        }

        if (room.ReadyBuffer is { } ready && !Engine.InCopyForRenewal(SceneObject))
        {
            room.ReadyBuffer = null;
            simulation?.ReturnBuffer(ready);
        }

        particles = null;
        count = 0;
        head = 0;
    }

    // ---- the step ----------------------------------------------------------------------------------

    internal void Simulate(float dt)
    {
        if (paused)
        {
            return;
        }

        if (room.Events.Count > 0)
        {
            room.Events.Clear();
        }

        if (count > 0 && dt > 0f)
        {
            Advance(dt);
        }

        if (emitting && dt > 0f)
        {
            RunEmission(dt);
        }

        if (room.Events.Count > 0 && SendsContactCalls)
        {
            DispatchContacts();
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }

        if (!finishHandled && hasPlayed && !emitting && count == 0)
        {
            finishHandled = true;
            Finish();
        }
    }

    private void Advance(float dt)
    {
        var buffer = particles!;
        bool local = Space == ParticleSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        var gravityStep = Gravity * (GravityScale * dt);
        if (local && GravityScale != 0f)
        {
            gravityStep = Vector3.TransformNormal(gravityStep, Transform.WorldToLocalMatrix);
        }

        var step = new StepState
        {
            Dt = dt,
            Gravity = gravityStep,
            World = Collides ? CollisionWorld() : null,
            Local = local,
            ToWorld = toWorld,
        };

        int capacity = buffer.Length;
        int firstLength = Math.Min(count, capacity - head);
        StepRange(buffer, head, head + firstLength, ref step);
        StepRange(buffer, 0, count - firstLength, ref step);

        head += step.Leading;
        if (head >= capacity)
        {
            head -= capacity;
        }

        count = step.Alive;
        if (count == 0)
        {
            head = 0;
        }
    }

    private void StepRange(Particle[] buffer, int from, int to, ref StepState step)
    {
        if (to <= from)
        {
            return;
        }

        float dt = step.Dt;
        var gravity = step.Gravity;
        var world = step.World;
        var sizeCurve = SizeOverLife;
        var colorCurve = ColorOverLife;
        var sizeMode = sizeCurve is null ? CurveMode.None : sizeCurve.IsStraight ? CurveMode.Straight : CurveMode.Table;
        var colorMode = colorCurve is null ? CurveMode.None : colorCurve.IsStraight ? CurveMode.Straight : CurveMode.Table;
        float sizeBirth = sizeCurve?.AtBirth ?? 1f;
        float sizeChange = (sizeCurve?.AtDeath ?? 1f) - sizeBirth;
        var colorBirth = colorCurve?.AtBirth ?? Vector4.One;
        var colorChange = (colorCurve?.AtDeath ?? Vector4.One) - colorBirth;
        ref float size0 = ref sizeMode == CurveMode.Table ? ref MemoryMarshal.GetArrayDataReference(sizeCurve!.Table) : ref Unsafe.NullRef<float>();
        ref Vector4 color0 = ref colorMode == CurveMode.Table ? ref MemoryMarshal.GetArrayDataReference(colorCurve!.Table) : ref Unsafe.NullRef<Vector4>();
        int leading = step.Leading;
        int alive = step.Alive;
        int holes = step.Holes;
        var range = buffer.AsSpan(from, to - from);
        for (int i = 0; i < range.Length; i++)
        {
            ref var p = ref range[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime > 0f)
            {
                p.Velocity += gravity;
                var before = p.Position;
                p.Position += p.Velocity * dt;
                p.Rotation += p.AngularVelocity * dt;

                float life = 1f - (p.RemainingLifetime / p.StartLifetime);
                switch (sizeMode)
                {
                    case CurveMode.Straight:
                        p.Size = p.StartSize * (sizeBirth + (sizeChange * life));
                        break;
                    case CurveMode.Table:
                        p.Size = p.StartSize * FromTable(ref size0, life);
                        break;
                    default:
                        p.Size = p.StartSize;
                        break;
                }

                switch (colorMode)
                {
                    case CurveMode.Straight:
                        p.Color = p.StartColor * (colorBirth + (colorChange * life));
                        break;
                    case CurveMode.Table:
                        p.Color = p.StartColor * FromTable(ref color0, life);
                        break;
                    default:
                        p.Color = p.StartColor;
                        break;
                }

                if (world is null || Collide(world, ref p, before, step.Local, step.ToWorld))
                {
                    if (holes > 0)
                    {
                        // Squeeze out the dead behind it, keeping the order.
                        int target = head + leading + alive;
                        if (target >= buffer.Length)
                        {
                            target -= buffer.Length;
                        }

                        buffer[target] = p;
                    }

                    alive++;
                    continue;
                }
            }

            if (alive == 0)
            {
                leading++;
            }
            else
            {
                holes++;
            }
        }

        step.Leading = leading;
        step.Alive = alive;
        step.Holes = holes;
    }

    private static float FromTable(ref float first, float life)
    {
        int k = TableIndex(life, out float f);
        float a = Unsafe.Add(ref first, k);
        return a + ((Unsafe.Add(ref first, k + 1) - a) * f);
    }

    private static Vector4 FromTable(ref Vector4 first, float life)
    {
        int k = TableIndex(life, out float f);
        return Vector4.Lerp(Unsafe.Add(ref first, k), Unsafe.Add(ref first, k + 1), f);
    }

    private static int TableIndex(float life, out float fraction)
    {
        float x = life * LifeCurve.TableSize;
        int k = (int)x;
        if ((uint)k >= LifeCurve.TableSize)
        {
            bool low = k < 0;
            k = low ? 0 : LifeCurve.TableSize - 1;
            x = low ? 0f : LifeCurve.TableSize;
        }

        fraction = x - k;
        return k;
    }

    /// <summary>Tests the particle's path of this step; false when the contact killed it.</summary>
    private bool Collide(IParticleCollisionWorld world, ref Particle p, Vector3 before, bool local, Matrix4x4 toWorld)
    {
        var from = local ? Vector3.Transform(before, toWorld) : before;
        var to = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
        if (!world.CastSegment(from, to, CollisionLayers, out var hit) || hit.Collider is null)
        {
            return true;
        }

        var worldVelocity = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
        room.Events.Add(new ParticleCollisionEvent(hit.Collider, hit.Point, hit.Normal, worldVelocity));
        if (ContactResponse == ParticleContactResponse.Die)
        {
            return false;
        }

        // Reflect off the surface, keeping the part along it and a share of the part into it.
        var n = hit.Normal;
        float into = Vector3.Dot(worldVelocity, n);
        var bounced = into < 0f ? worldVelocity - ((1f + Bounciness) * into * n) : worldVelocity;
        var rest = hit.Point + (n * BounceLift);
        if (local && Matrix4x4.Invert(toWorld, out var toLocal))
        {
            p.Position = Vector3.Transform(rest, toLocal);
            p.Velocity = Vector3.TransformNormal(bounced, toLocal);
        }
        else
        {
            p.Position = rest;
            p.Velocity = bounced;
        }

        return true;
    }

    private void RunEmission(float dt)
    {
        float before = playTime - StartDelay;
        playTime += dt;
        float now = playTime - StartDelay;
        if (now <= 0f)
        {
            return;
        }

        if (before < 0f)
        {
            before = 0f;
        }

        float duration = Duration > 0f ? Duration : 0f;
        bool passOver = !Looping && now + Slack >= duration;
        float end = Looping ? now : Math.Min(now, duration);
        var world = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        EnsureReady();

        if (RateOverTime > 0f && end > before)
        {
            rateCarry += RateOverTime * (end - before);
            // A hair of slack so rates that divide the frame evenly are not lost to rounding.
            int due = (int)(rateCarry + 1e-4f);
            rateCarry -= due;
            for (int i = 0; i < due; i++)
            {
                EmitOne(world, rotation);
            }
        }

        if (Bursts.Length > 0)
        {
            // Frame lengths such as 1/50 s add up a hair short of burst times; the window moves on by the clocks' slack.
            EmitBursts(before <= 0f ? before : before + Slack, now + Slack, passOver, duration, world, rotation);
        }

        if (passOver)
        {
            emitting = false;
        }
    }

    private void EmitBursts(float before, float now, bool passOver, float duration, Matrix4x4 world, Quaternion rotation)
    {
        int firstLoop = 0;
        int lastLoop = 0;
        if (Looping && duration > 0f)
        {
            firstLoop = (int)(before / duration);
            lastLoop = Math.Min((int)(now / duration), firstLoop + MaxLoopsPerStep);
        }

        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            float loopStart = loop * duration;
            foreach (var burst in Bursts)
            {
                int cycles = Math.Max(1, burst.Cycles);
                for (int c = 0; c < cycles; c++)
                {
                    float local = burst.Time + (c * burst.Interval);
                    if (local > duration && duration > 0f)
                    {
                        break;
                    }

                    if (loop == 0 && local <= 0f && zeroBurstsDone)
                    {
                        continue;
                    }

                    float at = loopStart + local;

                    // The window is [before, now); a pass that ends this step also takes a burst at its very end.
                    bool due = (at >= before && at < now) || (passOver && at >= before && at <= duration);
                    if (due)
                    {
                        for (int k = 0; k < burst.Count; k++)
                        {
                            EmitOne(world, rotation);
                        }
                    }
                }
            }
        }
    }

    private void EmitOne(Matrix4x4 world, Quaternion rotation)
    {
        if (count >= maxParticles)
        {
            return;
        }

        if (count >= particles!.Length)
        {
            Grow(Math.Min(maxParticles, particles.Length * 2));
        }

        Shape.Sample(ref random, coneSpread, out var position, out var direction);
        float speed = StartSpeed.Sample(ref random);
        float lifetime = float.Max(1e-4f, StartLifetime.Sample(ref random));
        float size = StartSize.Sample(ref random);
        float angle = StartRotation.Sample(ref random);
        var color = StartColor.Sample(ref random);
        var velocity = direction * speed;
        if (Space == ParticleSpace.World)
        {
            position = Vector3.Transform(position, world);
            velocity = Vector3.Transform(velocity, rotation);
        }

        int slot = head + count;
        if (slot >= particles!.Length)
        {
            slot -= particles.Length;
        }

        count++;
        ref var p = ref particles[slot];
        p.Position = position;
        p.Velocity = velocity;
        p.Rotation3D = new Vector3(0f, 0f, angle);
        p.Rotation = angle;
        p.AngularVelocity = StartSpin.Sample(ref random);
        p.StartLifetime = lifetime;
        p.RemainingLifetime = lifetime;
        p.StartSize = size;
        p.Size = SizeOverLife is null ? size : size * SizeOverLife.AtBirth;
        p.StartColor = color;
        p.Color = ColorOverLife is null ? color : color * ColorOverLife.AtBirth;
    }

    /// <summary>On first use by this instance, drops the run state a copy took over from its original.</summary>
    private void Claim()
    {
        if (ReferenceEquals(runOwner, this))
        {
            return;
        }

        runOwner = this;
        particles = null;
        head = 0;
        count = 0;
        playing = paused = emitting = hasPlayed = false;
        finishHandled = true;
        seeded = false;

        // The copy's lists are its own already (copies never share containers); only what they hold goes.
        room.Events.Clear();
        room.Objects.Clear();
    }

    private void EnsureReady()
    {
        Claim();

        // Settings may have changed since the buffer was made (content sets them up in steps).
        Grow(CapacityNeeded);

        coneSpread = Shape.ConeSpread;
        if (!seeded)
        {
            seeded = true;
            uint seed = RandomSeed != 0 ? RandomSeed : Engine.GetSystem<ParticleSimulation>().NextSeed();
            random = new ParticleRandom(seed);
        }
    }

    /// <summary>Makes room for at least <paramref name="capacity"/> particles, keeping the live ones in order.</summary>
    [MemberNotNull(nameof(particles))]
    private void Grow(int capacity)
    {
        capacity = Math.Max(capacity, 1);
        if (particles is not null && particles.Length >= capacity)
        {
            return;
        }

        var simulation = Engine.GetSystem<ParticleSimulation>();
        var ready = room.ReadyBuffer;
        room.ReadyBuffer = null;
        Particle[] grown;
        if (ready is not null && particles is null && ready.Length == capacity)
        {
            grown = ready;
        }
        else
        {
            if (ready is not null)
            {
                simulation.ReturnBuffer(ready);
            }

            grown = simulation.RentBuffer(capacity);
        }

        if (particles is not null && count > 0)
        {
            GetParticles(grown);
        }

        if (particles is not null)
        {
            simulation.ReturnBuffer(particles);
        }

        particles = grown;
        head = 0;

        // A colliding system's contact lists are sized with its buffer, so a first landing allocates nothing mid-flight
        // (a step rarely touches more than a handful of objects; the list still grows if one does).
        if (Collides)
        {
            room.MakeRoom(capacity);
        }
    }

    private void Segments(out ReadOnlySpan<Particle> first, out ReadOnlySpan<Particle> second)
    {
        if (particles is null || count == 0)
        {
            first = second = [];
            return;
        }

        int firstLength = Math.Min(count, particles.Length - head);
        first = particles.AsSpan(head, firstLength);
        second = particles.AsSpan(0, count - firstLength);
    }

    /// <summary>Turns the ring so the oldest particle is at 0 (in place, without allocating).</summary>
    private void Linearize()
    {
        if (particles is null || head == 0)
        {
            return;
        }

        var all = particles.AsSpan();
        all[..head].Reverse();
        all[head..].Reverse();
        all.Reverse();
        head = 0;
    }

    private void PlaySelf()
    {
        Claim();
        if (paused)
        {
            paused = false;
            return;
        }

        if (playing && emitting)
        {
            return;
        }

        EnsureReady();
        playing = true;
        emitting = true;
        hasPlayed = true;
        finishHandled = false;
        playTime = 0f;
        rateCarry = 0f;
        zeroBurstsDone = false;
        EmitStartBursts();
    }

    private void EmitStartBursts()
    {
        // Bursts at time 0 of a system without a start delay appear on the frame it starts.
        if (StartDelay > 0f)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        foreach (var burst in Bursts)
        {
            if (burst.Time <= 0f)
            {
                for (int k = 0; k < burst.Count; k++)
                {
                    EmitOne(world, rotation);
                }
            }
        }

        zeroBurstsDone = true;
    }

    private void StopSelf(ParticleStopMode mode)
    {
        paused = false;
        emitting = false;
        playing = false;
        if (mode == ParticleStopMode.StopEmittingAndClear)
        {
            count = 0;
            head = 0;
        }
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Destroy:
                SceneObject.Destroy();
                break;
            case ParticleStopAction.Deactivate:
                SceneObject.SetActive(false);
                break;
        }
    }

    private void DispatchContacts()
    {
        room.Objects.Clear();
        foreach (var e in room.Events)
        {
            var other = e.Collider.SceneObject;
            if (!room.Objects.Contains(other))
            {
                room.Objects.Add(other);
            }
        }

        var self = SceneObject;
        foreach (var other in room.Objects)
        {
            CallContact(self, other);
            CallContact(other, self);
        }
    }

    private void CallContact(SceneObject receiver, SceneObject other)
    {
        var list = receiver.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnParticleContact(other);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"particle contact of {c.DisplayName}");
            }
        }
    }

    /// <summary>A collision world set as an engine service, else the engine's physics world, else none (reported once).</summary>
    private IParticleCollisionWorld? CollisionWorld()
    {
        var engine = Engine;
        var world = engine.GetService<IParticleCollisionWorld>();
        if (world is not null)
        {
            return world;
        }

        if (engine.TryGetSystem<PhysicsWorld>() is { } physics)
        {
            world = new PhysicsParticleCollisionWorld(physics);
            engine.SetService(world);
            return world;
        }

        engine.Log.Once(LogLevel.Warning, "particles-no-collision-world", $"{DisplayName}: particle collisions are on but there are no colliders to touch");
        return null;
    }

    private enum CurveMode
    {
        None,
        Straight,
        Table,
    }

    /// <summary>What one step hands to the particle loop, and what the loop counts.</summary>
    private struct StepState
    {
        public float Dt;
        public Vector3 Gravity;
        public IParticleCollisionWorld? World;
        public bool Local;
        public Matrix4x4 ToWorld;
        public int Leading;
        public int Alive;
        public int Holes;
    }

    /// <summary>Runs <paramref name="operation"/> on this system and, with <paramref name="withChildren"/>, the systems below it (this one first).</summary>
    private void ForFamily<TState>(bool withChildren, TState state, Action<ParticleSystem, TState> operation)
    {
        var family = familyScratch ??= [];
        int start = family.Count;
        try
        {
            if (withChildren)
            {
                SceneObject.FindAllInDescendants(family);
                if (family.IndexOf(this, start) < 0)
                {
                    family.Insert(start, this);
                }
            }
            else
            {
                family.Add(this);
            }

            int end = family.Count;
            for (int i = start; i < end; i++)
            {
                operation(family[i], state);
            }
        }
        finally
        {
            family.RemoveRange(start, family.Count - start);
        }
    }
}
