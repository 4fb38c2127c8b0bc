using Elemancer.Platform.Core;

namespace Elemancer.Platform.Particles;

/// <summary>
/// What a particle system runs in that a renewed copy keeps: its collision events of the last step and the
/// objects they touched, and, for a copy kept ready for a spell, the particle buffer it took while the level
/// loaded. A copy gets a room of its own, sized for the original's settings when it collides, so a copy kept
/// ready (which never comes to life before it is cast) has all its room from the level load, not from its
/// first cast.
/// </summary>
internal sealed class ParticleRoom : IReusableInstanceCopy
{
    // Objects touched in one step: rarely more than a handful, though the list still grows if need be.
    public const int ObjectsRoom = 16;

    private readonly ParticleSystem? owner;

    public ParticleRoom(ParticleSystem? owner, int room = 0)
    {
        this.owner = owner;
        Events = new List<ParticleCollisionEvent>(room);
        Objects = new List<SceneObject>(Math.Min(room, ObjectsRoom));
    }

    public List<ParticleCollisionEvent> Events { get; }

    public List<SceneObject> Objects { get; }

    /// <summary>A buffer taken ahead of the system's first life, used by it then if the size still fits.</summary>
    public Particle[]? ReadyBuffer { get; set; }

    /// <summary>Makes room for a colliding system's <paramref name="capacity"/> particles.</summary>
    public void MakeRoom(int capacity)
    {
        if (Events.Capacity < capacity)
        {
            Events.Capacity = capacity;
        }

        int objects = Math.Min(capacity, ObjectsRoom);
        if (Objects.Capacity < objects)
        {
            Objects.Capacity = objects;
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        int room = owner is { Collides: true } ? owner.CapacityNeeded : 0;
        return new ParticleRoom(remap(owner) as ParticleSystem, room);
    }

    // Its owner is the same system after a renewal; only what the lists held goes.
    public void RenewFrom(object original, Func<object?, object?> remap)
    {
        Events.Clear();
        Objects.Clear();
    }
}
