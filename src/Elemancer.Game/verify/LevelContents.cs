using System.Collections;
using System.Reflection;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Verify;

/// <summary>Reads what a built level actually holds, for the verifier's table.</summary>
public static class LevelContents
{
    /// <summary>Hazards are the game's components in this namespace, whatever their kind.</summary>
    public const string HazardsNamespace = "Elemancer.Game.Hazards";

    /// <summary>
    /// The hazards under <paramref name="root"/> (inactive ones too), by kind with their counts: "Barrel*2",
    /// "TeslaCoil". A hazard's own parts (a pole's electric ropes, a coil's arc) are hazard components too,
    /// so a hazard component counts only when no other one holds it in a field or lies above it.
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

        var parts = PartsHeldByHazards(components);
        var counted = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var component in components)
        {
            var type = component.GetType();
            if (!IsHazard(component) || parts.Contains(component) || !counted.Add(component.SceneObject) || UnderAnotherHazard(component.SceneObject))
            {
                continue;
            }

            counts[type.Name] = counts.GetValueOrDefault(type.Name) + 1;
        }

        return [.. counts.Select(c => c.Value == 1 ? c.Key : $"{c.Key}*{c.Value}")];
    }

    private static bool IsHazard(Component component) => component.GetType().Namespace == HazardsNamespace;

    private static bool UnderAnotherHazard(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (IsHazard(component))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The hazard components that another hazard component holds in a field, alone or in a list.
    private static HashSet<Component> PartsHeldByHazards(List<Component> components)
    {
        var parts = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var holder in components)
        {
            if (!IsHazard(holder))
            {
                continue;
            }

            for (var type = holder.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    switch (field.GetValue(holder))
                    {
                        case Component held when IsHazard(held) && !ReferenceEquals(held, holder):
                            parts.Add(held);
                            break;
                        case IEnumerable many and not string:
                            foreach (var item in many)
                            {
                                if (item is Component part && IsHazard(part) && !ReferenceEquals(part, holder))
                                {
                                    parts.Add(part);
                                }
                            }

                            break;
                    }
                }
            }
        }

        return parts;
    }
}
