namespace Elemancer.Game.Content;

/// <summary>Choices made when the game starts (from the command line on the desktop).</summary>
public sealed class GameSetup
{
    /// <summary>Folder holding <c>levels.json</c> and the fonts; by default the one beside the program.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Play from the mage's eyes instead of from behind.</summary>
    public bool FirstPerson { get; init; }

    public string CataloguePath => Path.Combine(AssetsDirectory, "levels.json");
}
