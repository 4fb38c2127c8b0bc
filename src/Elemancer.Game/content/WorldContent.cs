using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>Puts the world's content families into the library: layouts, combinations, surroundings sets and the palette count.</summary>
public static class WorldContent
{
    /// <param name="tutorialEnemy">The enemy the tutorial layout's first segment places at every spawn point.</param>
    /// <param name="hazards">Puts the layouts' hazards on their islands and adds the hazard-carrying combinations.</param>
    public static void AddTo(ContentLibrary library, ElementalEnemy tutorialEnemy, SurroundingsMaterials? materials = null, HazardsContent? hazards = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(tutorialEnemy);
        materials ??= SurroundingsMaterials.Shared;
        foreach (var layout in (SceneObject[])[.. Layouts.Build(materials, tutorialEnemy), .. ShapedLayouts.Build(materials)])
        {
            hazards?.DressLayout(layout);
            library.Add(layout);
        }

        foreach (var combination in Combinations.Build())
        {
            library.Add(combination);
        }

        foreach (var combination in Formations.Build())
        {
            library.Add(combination);
        }

        foreach (var combination in hazards is null ? [] : HazardCombinations.Build(hazards))
        {
            library.Add(combination);
        }

        library.Surroundings.AddRange(SurroundingsSets.Build(materials));
        foreach (var set in library.Surroundings)
        {
            LevelDressing.AddTo(set);
        }

        library.PaletteCount = SurroundingsSets.Palletes().Count;
    }
}
