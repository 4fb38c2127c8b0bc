using Elemancer.Platform.Core;

namespace Elemancer.Game.Verify;

/// <summary>Reads what a built level actually holds, for the verifier's table.</summary>
public static class LevelContents
{
    /// <summary>Hazards are the game's components in this namespace, whatever their kind.</summary>
    public const string HazardsNamespace = "Elemancer.Game.Hazards";

    /// <summary>The hazard components under <paramref name="root"/> (inactive ones too), by kind: "Barrel*2", "TeslaCoil".</summary>
    public static List<string> Hazards(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = new List<Component>();
        root.FindAllInDescendants(components, includeInactive: true);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var component in components)
        {
            var type = component.GetType();
            if (type.Namespace == HazardsNamespace)
            {
                counts[type.Name] = counts.GetValueOrDefault(type.Name) + 1;
            }
        }

        return [.. counts.Select(c => c.Value == 1 ? c.Key : $"{c.Key}*{c.Value}")];
    }
}
