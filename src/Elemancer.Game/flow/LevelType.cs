namespace Elemancer.Game.Flow;

/// <summary>One entry of the level catalogue: a layout, one combination per segment, a palette, a surroundings set, the spells it offers and how fast its enemies walk.</summary>
public sealed class LevelType
{
    /// <summary>Index into <see cref="LevelData.levelPlatforms"/>.</summary>
    public int levelPattern;

    /// <summary>One index into <see cref="LevelData.combinations"/> per segment of the layout, in segment order.</summary>
    public List<int> combinations = [];

    /// <summary>Palette handed to the palette manager.</summary>
    public int palleteId;

    /// <summary>Surroundings index, taken modulo the number of surroundings sets.</summary>
    public int envID;

    /// <summary>Names of the spells the level offers, or null for every spell the mage has.</summary>
    public List<string>? spells;

    /// <summary>Scales the game data's walking-speed range for this level's enemies (1: as drawn).</summary>
    public float enemySpeedScale = 1f;

    /// <summary>True when the level lets the mage cast <paramref name="spellName"/>.</summary>
    public bool Offers(string spellName) => spells is null || spells.Contains(spellName);
}
