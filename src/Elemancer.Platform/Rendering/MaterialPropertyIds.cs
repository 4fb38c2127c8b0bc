namespace Elemancer.Platform.Rendering;

/// <summary>
/// Integer ids for material property names, handed out once per name so materials can look properties
/// up without comparing strings. Ids start at 1 (0 never names a property) and never change in a run.
/// </summary>
public static class MaterialPropertyIds
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = [string.Empty];

    /// <summary>The id of <paramref name="name"/>; the same name always gives the same id.</summary>
    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (IdsByName.TryGetValue(name, out int id))
            {
                return id;
            }

            id = NamesById.Count;
            NamesById.Add(name);
            IdsByName.Add(name, id);
            return id;
        }
    }

    /// <summary>The name an id was given for, or null when no name has that id.</summary>
    public static string? NameOf(int id)
    {
        lock (Gate)
        {
            return id > 0 && id < NamesById.Count ? NamesById[id] : null;
        }
    }
}
