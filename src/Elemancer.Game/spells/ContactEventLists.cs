using Elemancer.Platform.Particles;

namespace Elemancer.Game.Spells;

/// <summary>
/// Lists for reading a particle system's contacts, shared by the spells of a thread: a spell takes one for
/// the length of a contact callback and gives it back, so a new spell's first landing makes no list. A
/// callback that leads to another spell's contact takes a second list, never the one in use.
/// </summary>
internal static class ContactEventLists
{
    [ThreadStatic]
    private static Stack<List<ParticleCollisionEvent>>? spare;

    /// <summary>An empty list with room for <paramref name="capacity"/> events.</summary>
    public static List<ParticleCollisionEvent> Take(int capacity)
    {
        var stack = spare ??= new Stack<List<ParticleCollisionEvent>>();
        var list = stack.Count > 0 ? stack.Pop() : new List<ParticleCollisionEvent>(capacity);
        if (list.Capacity < capacity)
        {
            list.Capacity = capacity;
        }

        return list;
    }

    public static void Give(List<ParticleCollisionEvent> list)
    {
        list.Clear();
        (spare ??= new Stack<List<ParticleCollisionEvent>>()).Push(list);
    }
}
