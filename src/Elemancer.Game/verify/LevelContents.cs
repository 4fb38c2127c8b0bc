using Elemancer.Platform.Core;

namespace Elemancer.Game.Verify;

/// <summary>Reads what a built level actually holds, for the verifier's table.</summary>
public static class LevelContents
{
    /// <summary>Hazards are the game's components in this namespace, whatever their kind.</summary>
    public const string HazardsNamespace = "Elemancer.Game.Hazards";

    /// <summary>
    /// The hazards under <paramref name="root"/> (inactive ones too), by kind with their counts: "Barrel*2",
    /// "TeslaCoil". A hazard's own parts (the coil's arc, its wind-up glow) are hazard components too, so
    /// only the outermost hazard component of each object, under no other hazard, is counted.
    /// </summary>
    public static List<string> Hazards(SceneObject root) => Hazards([root]);

    /// <summary>The hazards under all of <paramref name="roots"/> together (a layout and its combinations' templates).</summary>
    public static List<string> Hazards(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var components = new List<Component>();
        var found = new List<Component>();
        foreach (var root in roots)
        {
            root.FindAllInDescendants(found, includeInactive: true);
            components.AddRange(found);
        }

        var counted = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var component in components)
        {
            var type = component.GetType();
            if (type.Namespace != HazardsNamespace || !counted.Add(component.SceneObject) || UnderAnotherHazard(component.SceneObject))
            {
                continue;
            }

            counts[type.Name] = counts.GetValueOrDefault(type.Name) + 1;
        }

        return [.. counts.Select(c => c.Value == 1 ? c.Key : $"{c.Key}*{c.Value}")];
    }

    private static bool UnderAnotherHazard(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component.GetType().Namespace == HazardsNamespace)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
