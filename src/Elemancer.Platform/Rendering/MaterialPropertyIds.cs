using System.Collections.Concurrent;

namespace Elemancer.Platform.Rendering;

/// <summary>Turns material property names into small integer ids, the same id for the same name for the whole run.</summary>
public static class MaterialPropertyIds
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static readonly object Gate = new();

    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out int id))
        {
            return id;
        }

        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out id))
            {
                id = Ids.Count + 1;
                Names[id] = name;
                Ids[name] = id;
            }

            return id;
        }
    }

    public static string? NameOf(int id) => Names.TryGetValue(id, out var name) ? name : null;
}
