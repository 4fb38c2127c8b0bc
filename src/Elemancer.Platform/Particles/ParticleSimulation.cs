using Elemancer.Platform.Core;

namespace Elemancer.Platform.Particles;

/// <summary>
/// Steps every enabled particle system once per frame, after the after-frame hooks, so emitters that follow
/// the camera or a moving spell emit from their final pose of the frame. Particle-contact hooks are called
/// from here. The host reads <see cref="Systems"/> to draw. It also keeps the particle buffers of systems that
/// were destroyed, so the next effect of the same size (the next cast of the same spell) takes one over
/// instead of allocating its own.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    /// <summary>Particles the kept buffers may hold together, at most (about 1.5 MB).</summary>
    public const int MaxSpareParticles = 16 * 1024;

    private readonly List<ParticleSystem?> systems = [];
    private readonly Dictionary<int, Stack<Particle[]>> spareBuffers = [];
    private int spareParticles;
    private int holes;
    private uint seedCounter;

    public SystemPhase Phase => SystemPhase.AfterAfterFrame;

    /// <summary>The enabled systems; entries may be null while a frame is being stepped.</summary>
    public IReadOnlyList<ParticleSystem?> Systems => systems;

    /// <summary>Live particles over all enabled systems.</summary>
    public int TotalParticleCount
    {
        get
        {
            int n = 0;
            foreach (var s in systems)
            {
                n += s?.ParticleCount ?? 0;
            }

            return n;
        }
    }

    public void Run(Engine engine, float deltaSeconds)
    {
        // Systems started or enabled by a contact hook wait for the next frame.
        int count = systems.Count;
        for (int i = 0; i < count; i++)
        {
            var s = systems[i];
            if (s is null)
            {
                continue;
            }

            try
            {
                s.Simulate(deltaSeconds);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, $"particles of {s.DisplayName}");
            }
        }

        Compact();
    }

    public void OnSceneUnloaded(Engine engine) => Compact();

    internal void Register(ParticleSystem system)
    {
        int slot = system.SimulationSlot;
        if (slot >= 0 && slot < systems.Count && ReferenceEquals(systems[slot], system))
        {
            return;
        }

        system.SimulationSlot = systems.Count;
        systems.Add(system);
    }

    internal void Unregister(ParticleSystem system)
    {
        int slot = system.SimulationSlot;
        if (slot < 0 || slot >= systems.Count || !ReferenceEquals(systems[slot], system))
        {
            return;
        }

        systems[slot] = null;
        system.SimulationSlot = -1;
        holes++;
    }

    /// <summary>Particles held by the buffers kept for reuse.</summary>
    public int SpareParticles => spareParticles;

    /// <summary>A buffer of exactly <paramref name="capacity"/> particles: a kept one when there is one, else a new one.</summary>
    internal Particle[] RentBuffer(int capacity)
    {
        if (spareBuffers.TryGetValue(capacity, out var stack) && stack.Count > 0)
        {
            spareParticles -= capacity;
            return stack.Pop();
        }

        return new Particle[capacity];
    }

    /// <summary>Keeps a buffer no system uses any more, while there is room.</summary>
    internal void ReturnBuffer(Particle[] buffer)
    {
        if (spareParticles + buffer.Length > MaxSpareParticles)
        {
            return;
        }

        if (!spareBuffers.TryGetValue(buffer.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            spareBuffers[buffer.Length] = stack;
        }

        stack.Push(buffer);
        spareParticles += buffer.Length;
    }

    internal uint NextSeed() => unchecked((++seedCounter * 0x9E3779B9u) ^ 0x85EBCA6Bu);

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < systems.Count; read++)
        {
            var s = systems[read];
            if (s is null)
            {
                continue;
            }

            s.SimulationSlot = write;
            systems[write++] = s;
        }

        systems.RemoveRange(write, systems.Count - write);
        holes = 0;
    }
}
