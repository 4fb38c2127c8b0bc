using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>Builds every content family into one library (once per run: templates are shared by all loads).</summary>
public static class ContentBuilder
{
    /// <param name="firstPerson">Build the mage for play from its eyes.</param>
    public static ContentLibrary Build(bool firstPerson = false)
    {
        var library = new ContentLibrary();
        var spells = SpellsContent.AddTo(library);
        library.Spells = spells;
        var enemies = EnemiesContent.AddTo(library, spells);
        library.GameData.enemyMoveSpeedMinMax = new Vector2(0.9f, 1.3f);
        library.GameData.enemyInitLookAtDurationMinMax = new Vector2(0.5f, 0.9f);

        // The fire enemy shields against the fireball, so the tutorial has to teach switching spells.
        var hazards = HazardsContent.AddTo(library, spells);
        WorldContent.AddTo(library, enemies.Fire, hazards: hazards);
        MageContent.AddTo(library, spells.All, firstPerson);
        return library;
    }
}
