using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;

namespace Elemancer.Platform.Tests.Particles;

/// <summary>Records particle-contact calls and the collision events its own system reports with each object.</summary>
internal sealed class ContactJournal : Component
{
    public List<SceneObject> Contacts { get; } = [];

    public List<ParticleCollisionEvent> Events { get; } = [];

    private List<ParticleCollisionEvent> Read { get; } = [];

    protected internal override void OnParticleContact(SceneObject other)
    {
        Contacts.Add(other);
        Read.Add(default);
        Get<ParticleSystem>()?.GetCollisionEvents(other, Read);
        Events.AddRange(Read);
    }
}
