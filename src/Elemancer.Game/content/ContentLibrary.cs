using Elemancer.Game.Flow;
using Elemancer.Game.World;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// Every template the game is made of, by name: layouts, combinations, enemies, spells, surroundings and
/// the mage. The level catalogue names its layouts and combinations from here.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    public GameData GameData { get; set; } = new();

    /// <summary>The surroundings sets, in the order the catalogue's surroundings index picks them.</summary>
    public List<SurroundingData> Surroundings { get; } = [];

    /// <summary>Number of palettes the palette manager offers; catalogue entries must stay below it.</summary>
    public int PaletteCount { get; set; } = 1;

    public IReadOnlyCollection<string> Names => templates.Keys;

    /// <summary>The spell templates, in spell-button order.</summary>
    public SpellTemplates? Spells { get; set; }

    /// <summary>Number of spells the mage may cast (one button each).</summary>
    public int SpellCount { get; set; } = 2;

    /// <summary>Adds a template under its own name; a second template of the same name is an authoring error.</summary>
    public void Add(SceneObject template)
    {
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"{template.Name} is not a template", nameof(template));
        }

        if (!templates.TryAdd(template.Name, template))
        {
            throw new InvalidOperationException($"two templates are named \"{template.Name}\"");
        }
    }

    public SceneObject? Find(string name) => templates.GetValueOrDefault(name);

    /// <summary>Reads and checks the level catalogue against these templates.</summary>
    /// <param name="warnings">Receives what loads but looks wrong; null to ignore it.</param>
    public LevelData LoadCatalogue(string path, ICollection<string>? warnings = null) =>
        LevelCatalogueLoader.Load(path, Find, PaletteCount, GameData.enemyTypeTemplates, [.. Surroundings.Select(s => s.Name)], warnings);
}
